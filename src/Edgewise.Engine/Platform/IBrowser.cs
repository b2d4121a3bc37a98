namespace Edgewise.Engine.Platform;

/// <summary>Opens a web address in the system browser.</summary>
public interface IBrowser
{
    /// <summary>False when the address was refused (not http or https) or no browser could be started.</summary>
    bool Open(string address);
}
