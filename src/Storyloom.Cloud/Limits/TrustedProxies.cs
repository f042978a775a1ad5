using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Limits;

/// <summary>
/// Which peers may say who the client is. Behind a load balancer every connection comes from the
/// balancer, so the limits per address need its X-Forwarded-For; from any other peer that header is
/// the client's own claim and is ignored.
/// </summary>
internal static class TrustedProxies
{
    /// <summary>Whether any proxy is listed.</summary>
    public static bool Any(IEnumerable<string> proxies) => proxies.Any(p => !string.IsNullOrWhiteSpace(p));

    /// <summary>Believes X-Forwarded-For (its last hop only) from the listed proxies, and from nobody when the list is empty.</summary>
    public static void Configure(ForwardedHeadersOptions options, IEnumerable<string> proxies)
    {
        options.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
        options.ForwardLimit = 1;

        // The framework trusts loopback unless told otherwise; a proxy must be named to be trusted.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var text in proxies.Select(p => p.Trim()).Where(p => p.Length > 0))
        {
            if (System.Net.IPNetwork.TryParse(text, out var network))
            {
                options.KnownIPNetworks.Add(network);
            }
            else if (IPAddress.TryParse(text, out var address))
            {
                options.KnownProxies.Add(address);
            }
            else
            {
                throw new CloudConfigurationException($"Cloud:TrustedProxies holds \"{text}\", which is neither an IP address nor a network such as 10.0.0.0/8");
            }
        }
    }
}
