namespace Tolvane.App.Native;

/// <summary>How the app was started.</summary>
public enum LaunchSource
{
    Default = 0,
    FromPush = 1,
    FromLocalPush = 2,
    FromShortcut = 3,
    FromUri = 4,
}
