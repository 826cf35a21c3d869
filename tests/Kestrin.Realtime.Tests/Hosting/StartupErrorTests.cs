/*
 * Starts realtime processes with arguments they must refuse and checks the exit code together with
 * the printed reason. RealtimeProcess.RunAsync supplies both, and AssertOneLine applies the same
 * rules to the output of each refused start. The port test keeps a chat server and then a plain
 * TcpListener alive, so that the processes started meanwhile meet a port in use. The last theory
 * covers the options that print and exit with 0.
 */
using System.Net;
using System.Net.Sockets;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Hosting;

/// <summary>
/// A realtime process that cannot start says why in one line naming the setting and ends with the documented exit code
/// (2 command line, 3 setting, 4 port, 5 Redis), never with a crash a service manager restarts forever.
/// </summary>
public class StartupErrorTests
{
    /// <summary>
    /// Each row holds the arguments, the exit code and a part of the expected message. Port 0
    /// avoids clashes with a server already running. The Redis row points at port 1, where normally
    /// nothing listens, and its 500 ms connect timeout keeps the wait short.
    /// </summary>
    public static TheoryData<string[], int, string> Cases() => new()
    {
        { ["bogus"], 2, "unknown role \"bogus\"" },
        { ["chat", "--ListenAddress", "not-an-address", "--ChatPort", "0", "--LoadBalancerHost", ""], 3, "ListenAddress: \"not-an-address\" is not an IP address" },
        { ["boss", "--RaidSeconds", "sixty"], 3, "'sixty' at 'RaidSeconds'" },
        { ["chat", "--ListenAddress", "127.0.0.1", "--ChatPort", "0", "--LoadBalancerHost", "", "--RedisConnection", "127.0.0.1:1,connectTimeout=500"], 5, "RedisConnection: Redis did not answer" },
    };

    private static void AssertOneLine(string output, string expected)
    {
        // Exactly one line may carry either phrase, so a reason logged twice fails as surely as a
        // missing one. The expected text is then looked up in the whole output.
        Assert.Single(output.Split('\n'), l => l.Contains("cannot start", StringComparison.Ordinal) || l.Contains("unknown role", StringComparison.Ordinal));
        Assert.Contains(expected, output);
        Assert.DoesNotContain("Unhandled", output);
        // .NET starts each stack trace frame with these spaces and "at", so this finds a printed
        // exception even without the word "Unhandled".
        Assert.DoesNotContain("   at ", output);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_start_that_cannot_go_on_names_the_setting_and_ends_with_its_exit_code(string[] args, int exitCode, string expected)
    {
        (int code, string output) = await RealtimeProcess.RunAsync(args);
        Assert.True(code == exitCode, $"exit {code}:\n{output}");
        AssertOneLine(output, expected);
    }

    [Fact]
    public async Task A_second_process_on_a_port_the_first_holds_refuses_to_start_instead_of_sharing_it()
    {
        // Lives until the method ends, so its port stays taken while the second process tries to
        // bind it.
        await using RealtimeProcess first = await RealtimeProcess.StartChatAsync("--TicketSecret", TestCluster.Secret);
        (int code, string output) = await RealtimeProcess.RunAsync("chat", "--ListenAddress", "127.0.0.1", "--LoadBalancerHost", "", "--ChatPort", first.Port.ToString());
        Assert.True(code == 4, $"exit {code}:\n{output}");
        AssertOneLine(output, $"ChatPort: port {first.Port} on 127.0.0.1 is already in use by another program");

        // The same for a port held by any other program.
        using TcpListener other = new(IPAddress.Loopback, 0);
        other.Start();
        // Port 0 lets the system pick a free port, and the real number is known only after Start.
        int port = ((IPEndPoint)other.LocalEndpoint).Port;
        (code, output) = await RealtimeProcess.RunAsync("lb", "--ListenAddress", "127.0.0.1", "--LoadBalancerPort", port.ToString());
        Assert.True(code == 4, $"exit {code}:\n{output}");
        AssertOneLine(output, $"LoadBalancerPort: port {port} on 127.0.0.1 is already in use");
        (code, output) = await RealtimeProcess.RunAsync("lb", "--ListenAddress", "127.0.0.1", "--LoadBalancerPort", "0", "--ManagementPort", port.ToString());
        Assert.True(code == 4, $"exit {code}:\n{output}");
        // The management listener reports the conflict in other words than the game ports do, yet
        // the exit code is 4 as well.
        AssertOneLine(output, $"ManagementPort: Failed to bind to address http://127.0.0.1:{port}");
    }

    [Theory]
    [InlineData("--help", "Exit codes: 0 stopped on request")]
    [InlineData("--version", "Kestrin.Realtime 0.9.0")]
    public async Task Help_and_version_answer_without_starting_a_server(string option, string expected)
    {
        (int code, string output) = await RealtimeProcess.RunAsync(option);
        Assert.Equal(0, code);
        Assert.Contains(expected, output);
        Assert.DoesNotContain("listening", output);
    }
}
