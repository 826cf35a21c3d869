namespace Kestrin.Game.Save;

/// <summary>A packed text that cannot be unpacked as a whole: a bad tag, bad Base64 or a value that does not convert.</summary>
public sealed class ClassPackagerException : FormatException
{
    public ClassPackagerException(string message, Exception inner = null) : base(message, inner) { }
}
