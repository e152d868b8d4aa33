using System.Net;

namespace Quarvel.ReportServer;

/// <summary>
/// The addresses and networks whose <c>X-Forwarded-For</c> header is believed: a load balancer's.
/// Given as a list (<c>ReportServer:KnownProxies:0</c>, ...) or as one text separated by commas
/// or spaces, each an address (<c>10.0.0.5</c>) or a network (<c>10.0.0.0/8</c>).
/// </summary>
internal static class KnownProxies
{
    public static IReadOnlyList<IPNetwork> Read(IConfigurationSection section)
    {
        var entries = section.GetChildren().Any()
            ? section.GetChildren().Select(child => child.Value ?? "")
            : (section.Value ?? "").Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries);
        return [.. entries.Select(entry => entry.Trim()).Where(entry => entry.Length > 0).Select(Parse)];
    }

    private static IPNetwork Parse(string entry)
    {
        if (IPNetwork.TryParse(entry, out var network))
            return network;
        if (IPAddress.TryParse(entry, out var address))
            return new IPNetwork(address, address.GetAddressBytes().Length * 8);
        throw new InvalidOperationException($"ReportServer:KnownProxies: '{entry}' is neither an address nor a network such as 10.0.0.0/8.");
    }
}
