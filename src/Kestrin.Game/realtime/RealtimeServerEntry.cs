namespace Kestrin.Game.Realtime;

/// <summary>One entry of a load balancer's "serverList": where a boss or chat server listens and how busy it is.</summary>
public sealed class RealtimeServerEntry
{
    public string host;
    public int port;

    /// <summary>"status" as an int (2 marks a server not to be chosen).</summary>
    public int status;

    /// <summary>"status" as text, which the choice compares with "2".</summary>
    public string statusText;

    public RealtimeServerEntry(string host, int port, int status, string statusText)
    {
        this.host = host;
        this.port = port;
        this.status = status;
        this.statusText = statusText;
    }

    public override string ToString() => host + ":" + port + " (status " + statusText + ")";
}
