namespace Edgewise.Desktop.Cli;

/// <summary>The scripted answers --ads gives every video request.</summary>
internal enum AdsMode
{
    Finish,
    Skip,
    Fail,
    None,
}
