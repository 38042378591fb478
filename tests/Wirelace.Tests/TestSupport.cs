using Tolvane.Engine;

namespace Wirelace.Tests;

/// <summary>A subscriber that writes its name into a shared journal and can run an action on each notice.</summary>
internal sealed class Probe : ISubscriber
{
    private readonly List<string> _journal;

    public Probe(List<string> journal, string name, Action? onChanged = null)
    {
        _journal = journal;
        Name = name;
        OnChangedAction = onChanged;
    }

    public string Name { get; }

    public Action? OnChangedAction { get; set; }

    public void OnChanged()
    {
        _journal.Add(Name);
        OnChangedAction?.Invoke();
    }

    public override string ToString() => Name;
}

/// <summary>Counts notices.</summary>
internal sealed class Counter : ISubscriber
{
    public int Count { get; private set; }

    public void OnChanged() => Count++;
}

/// <summary>Collects the engine log lines raised on the current thread only, so parallel tests don't mix.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.MessageLogged += OnMessage;

    public List<(LogType Type, string Message)> Messages { get; } = new();

    public List<string> Warnings => Messages.Where(m => m.Type == LogType.Warning).Select(m => m.Message).ToList();

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogType type, string message)
    {
        if (Environment.CurrentManagedThreadId == _thread)
        {
            Messages.Add((type, message));
        }
    }
}

/// <summary>Tables bound to a plain owner object, as a view model binds its own.</summary>
internal static class Tables
{
    public static Table Bind(TableBuilder builder, object? owner = null)
    {
        Table table = builder.Build();
        table.SetOwner(owner ?? new TestOwner("owner"), "_table");
        return table;
    }

    public static T Get<T>(IViewModel viewModel, string path, PropertyType type)
        where T : class
    {
        var key = new PropertyKey(path, type);
        return Assert.IsAssignableFrom<T>(viewModel.LookupProperty(ref key));
    }

    public static IReactive? Find(IViewModel viewModel, string path, PropertyType type)
    {
        var key = new PropertyKey(path, type);
        return viewModel.LookupProperty(ref key);
    }
}

internal sealed class TestOwner(string name)
{
    public override string ToString() => name;
}
