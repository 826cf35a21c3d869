using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;

namespace Kestrin.Realtime.Hosting;

/// <summary>Why a standalone realtime process could not start: one line naming the setting to change, and its exit code.</summary>
internal static class StartupFailure
{
    public static (int ExitCode, string Line) Describe(Exception e)
    {
        for (Exception x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case RealtimeSettingException s:
                    return (s.ExitCode, s.Message);
                case AddressInUseException:
                    return (RealtimeSettingException.PortExitCode, $"ManagementPort: {FirstLine(BindMessage(e))}");
                case SocketException { SocketErrorCode: SocketError.AccessDenied }:
                    return (RealtimeSettingException.PortExitCode, $"ManagementPort: the port needs a privilege this process lacks ({FirstLine(BindMessage(e))})");
                case StackExchange.Redis.RedisConnectionException:
                    return (RealtimeSettingException.ServiceExitCode, $"RedisConnection: Redis did not answer ({FirstLine(x.Message)})");
                case UnauthorizedAccessException or IOException when x.InnerException is null:
                    return (RealtimeSettingException.SettingsExitCode, $"DataFolder: {FirstLine(x.Message)}");
            }
        }
        // The settings binder and our own checks name the setting in their message.
        if (e is InvalidOperationException or FormatException or ArgumentException)
            return (RealtimeSettingException.SettingsExitCode, FirstLine(e.Message));
        return (1, $"{e.GetType().Name}: {FirstLine(e.Message)}");
    }

    /// <summary>The web listener's own message, which names the address it could not bind.</summary>
    private static string BindMessage(Exception e)
    {
        for (Exception x = e; x != null; x = x.InnerException)
            if (x.Message.StartsWith("Failed to bind", StringComparison.Ordinal)) return x.Message;
        return e.Message;
    }

    private static string FirstLine(string message)
    {
        int nl = message.IndexOfAny(['\r', '\n']);
        return (nl < 0 ? message : message[..nl]).Trim();
    }
}
