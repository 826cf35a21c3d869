using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

/// <summary>The real disk, except that the test can kill the write at a step, deny access to files or fail writes.</summary>
public sealed class FaultyDisk : SaveDisk
{
    /// <summary>What a kill looks like from inside: nothing after it runs.</summary>
    public sealed class Killed : Exception { }

    private int _steps;

    /// <summary>The write step (1 = the first file written or renamed) at which the process dies; 0: never.</summary>
    public int KillAtStep { get; set; }

    /// <summary>Whether a kill during a file write leaves half of it written.</summary>
    public bool TearWrite { get; set; }

    /// <summary>Files that exist but cannot be opened (another user's, permissions taken away).</summary>
    public HashSet<string> Unopenable { get; } = new();

    /// <summary>Thrown by every file write (a full disk, a read-only folder); null: writes work.</summary>
    public Exception WriteFault { get; set; }

    /// <summary>Held shut to make writes wait, as a slow disk would; open by default.</summary>
    public ManualResetEventSlim Gate { get; } = new(true);

    /// <summary>Set once a write has reached the disk (and waits there while the gate is shut).</summary>
    public ManualResetEventSlim Reached { get; } = new(false);

    /// <summary>Every file written, in order, with its bytes.</summary>
    public List<(string Path, byte[] Bytes)> Written { get; } = new();

    public override byte[] ReadAllBytes(string path)
    {
        if (Unopenable.Contains(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return base.ReadAllBytes(path);
    }

    public override void WriteFlushed(string path, byte[] bytes)
    {
        Reached.Set();
        Gate.Wait();
        if (WriteFault != null) throw WriteFault;
        if (Step())
        {
            if (TearWrite) File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray());
            throw new Killed();
        }
        base.WriteFlushed(path, bytes);
        lock (Written) Written.Add((path, bytes));
    }

    public override void Move(string from, string to, bool overwrite)
    {
        if (Step()) throw new Killed();
        base.Move(from, to, overwrite);
    }

    public override void Delete(string path)
    {
        if (Step()) throw new Killed();
        base.Delete(path);
    }

    private bool Step() => KillAtStep > 0 && ++_steps == KillAtStep;
}
