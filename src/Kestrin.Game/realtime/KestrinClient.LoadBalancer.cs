using System.Globalization;
using System.Text.Json;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Game.Realtime;

/// <summary>The realtime client's load-balancer connection: asking for servers and reading their lists.</summary>
public sealed partial class KestrinClient
{
    // ---------- load balancer ----------

    /// <summary>On the load-balancer connection's opening: asks for a chat server.</summary>
    public void ConnectedToLoadBalanceForChatting()
        => SendOn(client, RealtimeJson.Message("getServer", w => w.WriteString("serverType", "chat")));

    /// <summary>The load-balancer connection's handler (receive thread).</summary>
    public void LoadBalancerGetMessage(string text)
    {
        if (!RealtimeJson.TryParse(text, out JsonDocument doc, out string type)) return;
        using (doc)
        {
            if (type != "serverList") return;
            JsonElement root = doc.RootElement;
            string role = RealtimeJson.Text(root, "role");
            List<RealtimeServerEntry> list = ReadServerList(RealtimeJson.Text(root, "data"));
            if (list.Count == 0)
            {
                _log?.Log("The load balancer listed no " + role + " server");
                return;
            }
            RealtimeServerEntry chosen = ChooseServer(list);
            chattingServerList = list;
            if (role == "chat") _pendingChatServer = chosen;
            else if (role == "boss") OpenBossConnection(chosen);
        }
    }

    /// <summary>The entries of a "serverList" "data" text (Base64 of an object array); empty when it does not decode.</summary>
    public static List<RealtimeServerEntry> ReadServerList(string data)
    {
        var list = new List<RealtimeServerEntry>();
        string arrayText = ObjectArrayCodec.TryDecodeBase64(data);
        if (arrayText == null) return list;
        try
        {
            using JsonDocument array = JsonDocument.Parse(arrayText.Replace("\\", ""));
            foreach (JsonElement entry in RealtimeJson.Objects(array.RootElement))
            {
                string statusText = RealtimeJson.Text(entry, "status");
                int.TryParse(statusText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int status);
                list.Add(new RealtimeServerEntry(RealtimeJson.Text(entry, "host"), RealtimeJson.Int(entry, "port"), status, statusText));
            }
        }
        catch (JsonException)
        {
        }
        return list;
    }

    /// <summary>
    /// Sorts the entries by status, highest first (equal statuses keep their order), then takes the first entry from
    /// the second one on whose status text is not "2", or the first entry when there is none. Null for an empty list.
    /// </summary>
    public static RealtimeServerEntry ChooseServer(List<RealtimeServerEntry> entries)
    {
        if (entries == null || entries.Count == 0) return null;
        // Insertion sort: stable, and the lists are a handful of entries.
        for (int i = 1; i < entries.Count; i++)
        {
            RealtimeServerEntry item = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].status < item.status)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = item;
        }
        for (int i = 1; i < entries.Count; i++)
            if (entries[i].statusText != "2") return entries[i];
        return entries[0];
    }
}
