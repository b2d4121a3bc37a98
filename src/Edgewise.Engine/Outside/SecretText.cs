namespace Edgewise.Engine.Outside;

/// <summary>
/// How a secret (an app token, an account identifier) may appear in a log line, an event or a message: its
/// first two characters and a fixed mask, so neither its rest nor its length can be read off.
/// </summary>
public static class SecretText
{
    public const string MaskText = "******";

    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return MaskText;
        // A secret of two characters or fewer would be shown whole: show none of it.
        return secret.Length <= 2 ? MaskText : secret[..2] + MaskText;
    }
}
