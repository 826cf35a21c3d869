using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kestrin.Server.Tests;

/// <summary>A Redis server of the test's own on a free loopback port, which the test may stop and start again (empty: no persistence).</summary>
public sealed class RedisProcess : IDisposable
{
    private Process process;

    private RedisProcess(int port) => Port = port;

    public int Port { get; }

    public string Configuration => $"127.0.0.1:{Port},connectTimeout=2000,syncTimeout=2000,asyncTimeout=2000";

    /// <summary>Starts one; skips the test where Debian's redis-server is not installed.</summary>
    public static async Task<RedisProcess> StartAsync()
    {
        Skip.If(!File.Exists("/usr/bin/redis-server"), "redis-server is not installed (scripts/start-redis.sh installs it).");
        using TcpListener l = new(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        RedisProcess r = new(port);
        await r.StartAgainAsync();
        return r;
    }

    public async Task StartAgainAsync()
    {
        ProcessStartInfo start = new("/usr/bin/redis-server") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", Path.GetTempPath() })
            start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using TcpClient c = new();
                await c.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { await Task.Delay(50); }
        }
        throw new InvalidOperationException("redis-server did not start");
    }

    /// <summary>Ends Redis at once; everything it held is gone.</summary>
    public void Stop()
    {
        if (process is { HasExited: false }) process.Kill();
        process?.WaitForExit(5000);
        process?.Dispose();
        process = null;
    }

    public void Dispose() => Stop();
}
