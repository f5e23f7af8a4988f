using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Lumen.Desktop.Window;

/// <summary>
/// How a second start with the same data folder reaches the game that holds it: the running game listens on a
/// socket in the player's runtime folder (<c>XDG_RUNTIME_DIR</c>, which only the player can enter), and a second
/// start asks it to bring its window to the front instead of failing unseen.
/// </summary>
internal sealed class FrontDoor : IDisposable
{
    const string Ask = "raise";
    const string Answer = "raised";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    readonly Socket _listener;
    readonly string _path;
    readonly Action _raise;

    FrontDoor(Socket listener, string path, Action raise)
    {
        _listener = listener;
        _path = path;
        _raise = raise;
        new Thread(Serve) { IsBackground = true, Name = "Lumen front door" }.Start();
    }

    /// <summary>
    /// The socket for the data folder <paramref name="dataFolder"/>, or null where there is no runtime folder. The
    /// caller holds the folder's lock, so a socket file left there is a crashed game's and is replaced.
    /// </summary>
    public static FrontDoor? Open(string dataFolder, Action raise)
    {
        if (PathFor(dataFolder) is not { } path) return null;
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            File.Delete(path);
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(4);
            return new FrontDoor(listener, path, raise);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            listener.Dispose();
            return null;
        }
    }

    /// <summary>Asks the game holding <paramref name="dataFolder"/> to bring its window to the front; true when it did.</summary>
    public static bool Knock(string dataFolder)
    {
        if (PathFor(dataFolder) is not { } path || !File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.ReceiveTimeout = socket.SendTimeout = (int)Patience.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Encoding.ASCII.GetBytes(Ask + "\n"));
            return ReadLine(socket) == Answer;
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>The socket's path: one per data folder, named by a digest of the folder's full path.</summary>
    internal static string? PathFor(string dataFolder)
    {
        if (OperatingSystem.IsWindows()) return null;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !Path.IsPathRooted(runtime) || !Directory.Exists(runtime)) return null;
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder)));
        return Path.Combine(runtime, $"lumen-{Convert.ToHexStringLower(digest, 0, 8)}.sock");
    }

    void Serve()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = _listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = client.SendTimeout = (int)Patience.TotalMilliseconds;
                    if (ReadLine(client) != Ask) continue;
                    _raise();
                    client.Send(Encoding.ASCII.GetBytes(Answer + "\n"));
                }
                catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException) { }
            }
        }
    }

    /// <summary>One short line; anything longer is not ours and reads as nothing.</summary>
    static string? ReadLine(Socket socket)
    {
        var buffer = new byte[64];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (n == 0) break;
            length += n;
            int end = Array.IndexOf(buffer, (byte)'\n', 0, length);
            if (end >= 0) return Encoding.ASCII.GetString(buffer, 0, end);
        }
        return null;
    }

    public void Dispose()
    {
        _listener.Dispose();
        try { File.Delete(_path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
