using Lumen.Game.Services;

namespace Lumen.StoreChild;

/// <summary>
/// <c>save-loop FOLDER</c>: opens the store, goes on from the counter it holds, and saves increasing counters
/// forever, printing each counter once its flush has returned.
/// <c>hold-lock FOLDER</c>: takes the instance lock, prints "locked" and waits to be killed.
/// </summary>
public static class Program
{
    /// <summary>How many keys each save writes besides the counter, so a save spans more than one disk block.</summary>
    public const int Filler = 60;

    public static int Main(string[] args)
    {
        if (args.Length != 2) return Usage();
        switch (args[0])
        {
            case "save-loop": return SaveLoop(args[1]);
            case "hold-lock": return HoldLock(args[1]);
            default: return Usage();
        }
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Lumen.StoreChild save-loop|hold-lock FOLDER");
        return 2;
    }

    static int SaveLoop(string folder)
    {
        var log = new ConsoleFileLog(null);
        var store = new FilePrefsStore(folder, log);
        int n = store.ReadInt("counter");
        while (true)
        {
            n++;
            Write(store, n);
            store.Flush();
            store.WriteLog.Clear(); // the in-memory write log would grow without end in this loop
            Console.Out.WriteLine(n);
        }
    }

    /// <summary>One save's content: every key carries the counter so a torn or mixed file shows.</summary>
    public static void Write(FilePrefsStore store, int n)
    {
        store.WriteInt("counter", n);
        store.WriteText("text", $"save {n} — ünïcødé ✓");
        store.WriteSingle("single", n * 0.5f);
        for (int i = 0; i < Filler; i++) store.WriteText($"filler{i}", $"{n}:{new string('x', i)}");
    }

    static int HoldLock(string folder)
    {
        if (!InstanceLock.TryAcquire(folder, out var lck, out string message))
        {
            Console.Error.WriteLine(message);
            return 1;
        }
        using (lck)
        {
            Console.Out.WriteLine("locked");
            Thread.Sleep(Timeout.Infinite);
        }
        return 0;
    }
}
