namespace Tolvane.App.Common.Logs;

/// <summary>Somewhere log records go; disposing it releases what it holds (a file, a console).</summary>
public interface ILogTarget : IDisposable
{
}
