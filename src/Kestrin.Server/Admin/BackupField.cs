namespace Kestrin.Server.Admin;

/// <summary>One field of a cloud backup as the game packed it: its name, type tag and value text.</summary>
public sealed record BackupField(string Name, string Tag, string Value);
