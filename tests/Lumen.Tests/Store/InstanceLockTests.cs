/*
 * Checks that one data folder admits one running game. The first holder is a separate process,
 * because only a process that is killed shows that the lock ends with its owner while the lock
 * file stays. After that the lock is taken, refused and released again within the test process.
 */
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

public class InstanceLockTests
{
    [Fact]
    public void A_second_instance_is_refused_until_the_first_process_is_killed()
    {
        using var folder = new StoreFolder();
        using var holder = ChildProcess.Start("hold-lock", folder.Path);
        using var killer = ChildProcess.KillOnExit(holder);
        // The child prints "locked" once it holds the lock. Trying before that line arrives would
        // race with its start.
        string? first = ChildProcess.ReadLine(holder);
        if (first != "locked") Assert.Fail($"The first instance did not take the lock: {first} {holder.StandardError.ReadToEnd()}");

        Assert.False(InstanceLock.TryAcquire(folder.Path, out var refused, out string message));
        Assert.Null(refused);
        Assert.Contains("Another Lumen is already running", message);
        Assert.Contains(folder.Path, message);

        holder.Kill(); // a crash: the lock file stays behind, the lock does not
        // Kill does not wait for the process to end, so the lock may still be held until the exit
        // is confirmed.
        holder.WaitForExit();
        Assert.True(File.Exists(Path.Combine(folder.Path, InstanceLock.FileName)));
        Assert.True(InstanceLock.TryAcquire(folder.Path, out var lck, out message), message);
        using (lck)
        {
            // also refused from within one process, and free again once released
            Assert.False(InstanceLock.TryAcquire(folder.Path, out _, out _));
        }
        Assert.True(InstanceLock.TryAcquire(folder.Path, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void Other_data_folders_are_not_locked()
    {
        using var a = new StoreFolder();
        using var b = new StoreFolder();
        // Both locks are held at the same time, so a lock shared between folders would refuse the
        // second.
        Assert.True(InstanceLock.TryAcquire(a.Path, out var la, out _));
        Assert.True(InstanceLock.TryAcquire(b.Path, out var lb, out _));
        la!.Dispose();
        lb!.Dispose();
    }
}
