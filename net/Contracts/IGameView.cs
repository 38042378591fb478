namespace Korframe.Net;

/// <summary>An optional view of a match, told when the match loop has been configured.</summary>
public interface IGameView
{
    /// <summary>Called once at the end of the loop's configuration when a view was given.</summary>
    void OnPostConfigure();
}
