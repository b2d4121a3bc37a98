using System.Diagnostics.CodeAnalysis;

namespace Edgewise.Engine.Platform;

/// <summary>
/// Decides which addresses may reach the system browser: absolute http and https addresses only, so a
/// settings file or a server cannot make the game open a local file or run a program.
/// </summary>
public static class BrowserAddress
{
    public static bool TryParse(string? address, [NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "the address is empty";
            return false;
        }
        if (address.Any(char.IsControl))
        {
            reason = "the address holds control characters";
            return false;
        }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            reason = "the address is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not {parsed.Scheme}";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address names no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }
}
