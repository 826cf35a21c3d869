using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Connections;

namespace Kestrin.Server.Hosting;

/// <summary>
/// Why the server could not start, as one line naming the setting to change and the process's exit code, so a service
/// manager sees a plain failure rather than a crash (and does not restart a server whose settings are wrong).
/// </summary>
internal static class StartupFailure
{
    /// <summary>Unknown or malformed command-line argument.</summary>
    public const int CommandLine = 2;

    /// <summary>A setting is missing or wrong; starting again will not help.</summary>
    public const int Settings = 3;

    /// <summary>The listening port is in use or needs a privilege the process lacks.</summary>
    public const int Port = 4;

    /// <summary>The store (PostgreSQL) or Redis did not answer.</summary>
    public const int Service = 5;

    /// <summary>Anything else.</summary>
    public const int Other = 1;

    /// <summary>The exit code and the line to log for an exception thrown while the server started.</summary>
    public static (int ExitCode, string Line) Describe(Exception e, GameServerOptions options)
    {
        for (Exception x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case AddressInUseException:
                    return (Port, $"{Listener(e, options)}: the port is already in use by another program");
                case SocketException { SocketErrorCode: SocketError.AccessDenied }:
                    return (Port, $"{Listener(e, options)}: the port needs a privilege this process lacks (ports below 1024 need CAP_NET_BIND_SERVICE)");
                case SocketException { SocketErrorCode: SocketError.AddressNotAvailable }:
                    return (Port, $"{Listener(e, options)}: no network interface of this machine has that address");
                case StackExchange.Redis.RedisConnectionException:
                    return (Service, $"RedisConnection: Redis did not answer ({FirstLine(x.Message)})");
                case Npgsql.NpgsqlException or Npgsql.PostgresException:
                    return (Service, $"PostgresConnectionString: PostgreSQL refused or did not answer ({FirstLine(x.Message)})");
                case CryptographicException:
                    return (Settings, $"CertificatePath {options?.CertificatePath}: the certificate could not be read ({FirstLine(x.Message)})");
                case Microsoft.Data.Sqlite.SqliteException:
                    return (Settings, $"DataFolder {options?.DataFolder}: the SQLite database could not be opened ({FirstLine(x.Message)})");
                case UnauthorizedAccessException or IOException when x is not EndOfStreamException && x.InnerException is null:
                    return (Settings, $"{FileSetting(x.Message, options)}: {FirstLine(x.Message)}");
            }
        }
        // Our own checks and the settings binder say which setting is wrong in the message.
        if (e is InvalidOperationException or FormatException or ArgumentException or TimeZoneNotFoundException)
            return (Settings, FirstLine(e.Message));
        return (Other, $"{e.GetType().Name}: {FirstLine(e.Message)}");
    }

    /// <summary>The listener setting a bind failure is about: the web listener's message names the address ("Failed to bind to address http://…:port").</summary>
    private static string Listener(Exception e, GameServerOptions o)
    {
        for (Exception x = e; x != null; x = x.InnerException)
        {
            System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(x.Message, @"Failed to bind to address \S+?:(\d+)");
            if (m.Success && o != null && o.ManagementPort != 0 && m.Groups[1].Value == o.ManagementPort.ToString(System.Globalization.CultureInfo.InvariantCulture))
                return $"ManagementPort {o.ManagementPort} on {o.ManagementAddress}";
        }
        return $"ListenUrl {o?.ListenUrl}";
    }

    /// <summary>The setting whose file or folder a message names.</summary>
    private static string FileSetting(string message, GameServerOptions o)
    {
        if (o is null) return "DataFolder";
        if (!string.IsNullOrEmpty(o.CertificateKeyPath) && message.Contains(Path.GetFileName(o.CertificateKeyPath), StringComparison.Ordinal)) return "CertificateKeyPath " + o.CertificateKeyPath;
        if (!string.IsNullOrEmpty(o.CertificatePath) && message.Contains(Path.GetFileName(o.CertificatePath), StringComparison.Ordinal)) return "CertificatePath " + o.CertificatePath;
        return "DataFolder " + o.DataFolder;
    }

    private static string FirstLine(string message)
    {
        int nl = message.IndexOfAny(['\r', '\n']);
        return (nl < 0 ? message : message[..nl]).Trim();
    }
}
