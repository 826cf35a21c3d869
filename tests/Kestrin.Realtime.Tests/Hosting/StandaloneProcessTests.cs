/*
 * Runs the built Kestrin.Realtime.dll in a separate dotnet process with the role "all", polls its
 * health probe, sends SIGTERM and then checks the exit code and the log. Callbacks gather both
 * output streams in one StringBuilder, which the test reads first to learn the management address
 * and later to check the messages. On systems other than Linux the test returns at once and counts
 * as passed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrin.Realtime.Tests.Hosting;

/// <summary>The realtime servers as an operator runs them: their own process, stopped by the service manager's SIGTERM.</summary>
public class StandaloneProcessTests
{
    [Fact]
    public async Task All_servers_start_answer_the_probe_and_stop_cleanly_on_sigterm()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(Path.GetTempPath(), "kestrin-rtp-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Kestrin.Realtime.dll"), "all", "--ListenAddress", "127.0.0.1", "--LoadBalancerPort", "0",
                     "--BossPort", "0", "--ChatPort", "0", "--ManagementPort", "-1", "--DataFolder", data, "--TicketSecret", "process-test",
                 })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        var output = new StringBuilder();
        // The two streams raise their events on background threads while the test reads the text,
        // and StringBuilder is not thread-safe, hence the lock.
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            using HttpClient http = new() { Timeout = TimeSpan.FromSeconds(2) };
            string answer = null;
            DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            // The management listener takes a free port (-1) and names it in the log.
            while (answer != "ok" && DateTime.UtcNow < until && !p.HasExited)
            {
                string soFar;
                lock (output) soFar = output.ToString();
                var named = System.Text.RegularExpressions.Regex.Match(soFar, @"Management at (http://127\.0\.0\.1:\d+/)");
                if (!named.Success) { await Task.Delay(100); continue; }
                try { answer = await http.GetStringAsync(named.Groups[1].Value + "healthz"); }
                catch (HttpRequestException) { await Task.Delay(100); }
            }
            Assert.True(answer == "ok", "the probe never said ok:\n" + output);

            // Process.Kill would send SIGKILL on Linux, which no process can handle, so the kill
            // command delivers the SIGTERM.
            Process.Start("kill", ["-TERM", p.Id.ToString()])!.WaitForExit();
            Assert.True(p.WaitForExit(20_000), "the servers did not stop on SIGTERM:\n" + output);
            p.WaitForExit(); // the timed wait does not wait for the last output lines; this one does

            Assert.Equal(0, p.ExitCode);
            string log;
            lock (output) log = output.ToString();
            Assert.Contains("boss#1 listening on 127.0.0.1:", log);
            Assert.Contains("chat server 127.0.0.1:", log);
            Assert.Contains("Stopped", log);
        }
        finally
        {
            // Still running here means that a step above failed. The whole process tree goes
            // before the folder it may be writing to. A folder that was never created raises an
            // IOException too and is ignored.
            if (!p.HasExited) p.Kill(true);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
