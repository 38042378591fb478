namespace Tolvane.App.Native;

/// <summary>The pointer's state as the phone side reported it at start-up.</summary>
public sealed record CursorData(bool IsVisible, bool IsLocked);
