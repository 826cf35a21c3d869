namespace Kestrin.Content;

/// <summary>Version of the generators; cached pictures and sounds are keyed by it.</summary>
public static class ContentVersion
{
    public const int Current = 1;
}
