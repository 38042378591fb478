namespace Tolvane.App.Native.Core;

/// <summary>Handler of one named message from the phone side; runs on the delivering thread with the message's data.</summary>
public delegate void MessageDelegate(string? data);
