/*
 * Runs the server program as a separate process through ServerProcess, either as a live server or
 * as one command whose exit code and output are compared. Tests that need settings write
 * game-server.env into a temporary folder and hand its path over in KESTRIN_ENV_FILE. The
 * processes are launched with the subfolder "elsewhere" as their place of start, so a path
 * resolved against the wrong folder shows up. Arguments such as --Kestrin:ListenUrl=... override
 * the Kestrin__ListenUrl line of the file, which lets a test spoil one setting and keep the rest
 * valid.
 */
namespace Kestrin.Server.Tests;

/// <summary>
/// The server program as an operator runs it: settings from the environment file its unit names, the admin command on
/// the very same store wherever it is started from, and a start that cannot go on told in one line with its exit code.
/// </summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the random name
    /// gives every case its own folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestrin-start-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(Path.Combine(folder, "elsewhere"));

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing a test that has
        // already passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string Elsewhere => Path.Combine(folder, "elsewhere");

    /// <summary>
    /// Returns just the variable that names the file, so the settings themselves can reach the
    /// server by no other way than its reading of that file.
    /// </summary>
    private Dictionary<string, string> EnvironmentFile(params string[] lines)
    {
        string file = Path.Combine(folder, "game-server.env");
        // The shipped management port may be taken on a shared machine: every test server takes a free one.
        File.WriteAllLines(file, ["Kestrin__ManagementPort=0", .. lines]);
        return new() { ["KESTRIN_ENV_FILE"] = file };
    }

    [Fact]
    public async Task The_admin_command_reads_the_servers_environment_file_and_works_on_its_store_from_any_folder()
    {
        string data = Path.Combine(folder, "data");
        // The comment line and the quotes around the folder are part of the test: the path
        // expected in the output further down has no quotes, so the reader must skip the first and
        // strip the second.
        Dictionary<string, string> env = EnvironmentFile("# the operator's settings", $"Kestrin__DataFolder=\"{data}\"", "Kestrin__ListenUrl=http://127.0.0.1:0", "Kestrin__TimeZoneId=UTC");
        await using ServerProcess server = await ServerProcess.StartAsync(env, Elsewhere);

        (int code, string output) = await ServerProcess.RunAsync(env, Elsewhere, "admin", "coupon", "add", "FROMENV", "--kind", "m", "--amount", "500", "--expires", "20991231");
        Assert.True(code == 0, output);
        // Asked of the running server over HTTP, because exit code 0 alone would not show that the
        // command wrote to this server's store.
        Assert.NotEqual("false", await server.Client.CouponAsync("FROMENV"));

        // Without the file it would reach another store: it says which and does nothing.
        (code, output) = await ServerProcess.RunAsync(new Dictionary<string, string> { ["KESTRIN_ENV_FILE"] = Path.Combine(folder, "missing.env") }, Elsewhere, "admin", "coupon", "list");
        Assert.True(code == 3, output);
        Assert.Contains("KESTRIN_ENV_FILE names", output);
        // Another store in the same folder than the one the server uses.
        (code, output) = await ServerProcess.RunAsync(env, Elsewhere, "admin", "coupon", "list", "--Kestrin:PostgresConnectionString=Host=db.example;Database=kestrin");
        Assert.True(code == 3, output);
        Assert.Contains($"uses SQLite {Path.Combine(data, "kestrin.db")}", output);
        // The argument gives no port; 5432 is PostgreSQL's default, which the message has to fill
        // in.
        Assert.Contains("PostgreSQL db.example:5432/kestrin", output);
        // A folder where no server ever kept its store: no empty store is created there.
        string empty = Path.Combine(folder, "empty");
        (code, output) = await ServerProcess.RunAsync(env, Elsewhere, "admin", "coupon", "list", $"--Kestrin:DataFolder={empty}");
        Assert.True(code == 3, output);
        Assert.Contains($"There is no store in DataFolder {empty}", output);
        Assert.False(File.Exists(Path.Combine(empty, "kestrin.db")));
    }

    [Fact]
    public async Task A_relative_data_folder_is_the_programs_own_wherever_the_server_is_started()
    {
        // This folder ends up beside the program and not under the test's temporary folder, so it
        // needs a unique name and its own deletion in the finally block.
        string relative = "data-" + Guid.NewGuid().ToString("N");
        Dictionary<string, string> env = EnvironmentFile($"Kestrin__DataFolder={relative}", "Kestrin__ListenUrl=http://127.0.0.1:0");
        try
        {
            // Starting is enough to create the store; the server is stopped at once so that its
            // files are released before the folder is deleted.
            await using (await ServerProcess.StartAsync(env, Elsewhere)) { }
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, relative, "kestrin.db")));
            Assert.False(Directory.Exists(Path.Combine(Elsewhere, relative)));
        }
        finally
        {
            try { Directory.Delete(Path.Combine(AppContext.BaseDirectory, relative), true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a text the output must contain: 2 for an
    /// unknown argument, 3 for a setting that is refused, 5 for a database that does not answer.
    /// Timeout=2 keeps the wait for PostgreSQL short.
    /// </summary>
    public static TheoryData<string[], int, string> Failures() => new()
    {
        { ["serve"], 2, "unknown argument \"serve\"" },
        { ["--Kestrin:ListenUrl=http://0.0.0.0:5080"], 3, "ListenUrl http://0.0.0.0:5080: plain HTTP is only served on loopback" },
        { ["--Kestrin:ListenUrl=https://127.0.0.1:0"], 3, "CertificatePath" },
        { ["--Kestrin:TopListSize=fifty"], 3, "'fifty' at 'Kestrin:TopListSize'" },
        { ["--Kestrin:PostgresConnectionString=Host=127.0.0.1;Port=1;Database=x;Username=y;Timeout=2"], 5, "PostgresConnectionString: PostgreSQL refused or did not answer" },
        { ["--Kestrin:RedisConnection=127.0.0.1:1"], 3, "RedisConnection is for several server processes" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_start_that_cannot_go_on_names_the_setting_and_ends_with_its_exit_code(string[] args, int exitCode, string expected)
    {
        // A valid base for every row, so the row's own argument is the one thing that can stop the
        // start.
        Dictionary<string, string> env = EnvironmentFile($"Kestrin__DataFolder={Path.Combine(folder, "data")}", "Kestrin__ListenUrl=http://127.0.0.1:0");
        (int code, string output) = await ServerProcess.RunAsync(env, Elsewhere, args);
        Assert.True(code == exitCode, $"exit {code}:\n{output}");
        Assert.Contains(expected, output);
        // "Unhandled" and the indented "at" mark a .NET crash report and its stack frames; an
        // operator should see neither.
        Assert.DoesNotContain("Unhandled", output);
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public async Task A_port_in_use_stops_the_second_server_with_its_exit_code()
    {
        Dictionary<string, string> env = EnvironmentFile($"Kestrin__DataFolder={Path.Combine(folder, "data")}", "Kestrin__ListenUrl=http://127.0.0.1:0");
        await using ServerProcess first = await ServerProcess.StartAsync(env, Elsewhere);
        // The file asked for port 0, so the port really in use is known only from the running
        // server.
        string taken = $"http://127.0.0.1:{first.BaseAddress.Port}";
        (int code, string output) = await ServerProcess.RunAsync(env, Elsewhere, $"--Kestrin:ListenUrl={taken}", $"--Kestrin:DataFolder={Path.Combine(folder, "second")}");
        // The second server gets its own data folder, which leaves the port as the one thing the
        // two compete for.
        Assert.True(code == 4, $"exit {code}:\n{output}");
        Assert.Contains($"ListenUrl {taken}: the port is already in use by another program", output);
        Assert.DoesNotContain("   at ", output);

        // The management listener's port is told by its own setting.
        using System.Net.Sockets.TcpListener other = new(System.Net.IPAddress.Loopback, 0);
        // Port 0 is replaced by a real number when the listener starts, so the port can be read
        // only after this call.
        other.Start();
        int port = ((System.Net.IPEndPoint)other.LocalEndpoint).Port;
        (code, output) = await ServerProcess.RunAsync(env, Elsewhere, $"--Kestrin:ManagementPort={port}", $"--Kestrin:DataFolder={Path.Combine(folder, "third")}");
        Assert.True(code == 4, $"exit {code}:\n{output}");
        Assert.Contains($"ManagementPort {port} on 127.0.0.1: the port is already in use", output);
    }

    [Theory]
    [InlineData("--help", "Exit codes: 0 stopped on request")]
    [InlineData("--version", "Kestrin.Server 0.9.0")]
    public async Task Help_and_version_answer_without_starting_a_server(string option, string expected)
    {
        (int code, string output) = await ServerProcess.RunAsync(new Dictionary<string, string>(), Elsewhere, option);
        Assert.Equal(0, code);
        Assert.Contains(expected, output);
        // The text stands for a server that has started; its absence shows that the option was
        // answered and nothing more.
        Assert.DoesNotContain("Game server:", output);
    }
}
