namespace Kestrin.Server.Storage;

/// <summary>A mail to deliver: Base64 title and contents, attachment text, last day it is listed (yyyymmdd).</summary>
public sealed record NewMail(string Title, string Contents, string Attachments, int EndDate);
