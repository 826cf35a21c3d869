namespace Kestrin.Game.Online;

/// <summary>A game server reply: its body and, where the server gives one, when its content last changed.</summary>
public sealed record GameHttpReply(string Text, DateTimeOffset? LastModified);
