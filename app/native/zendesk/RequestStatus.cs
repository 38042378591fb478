namespace Tolvane.App.Native.Zendesk;

/// <summary>The state of a support request; travels as its number.</summary>
public enum RequestStatus
{
    New = 0,
    Open = 1,
    Pending = 2,
    Hold = 3,
    Solved = 4,
    Closed = 5,
    None = 6,
}
