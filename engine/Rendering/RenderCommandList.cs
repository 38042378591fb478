namespace Tolvane.Engine.Rendering;

/// <summary>A growable list of commands that keeps its storage when cleared, so steady recording allocates nothing.</summary>
public sealed class RenderCommandList
{
    private RenderCommand[] _items = new RenderCommand[32];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<RenderCommand> Span => _items.AsSpan(0, _count);

    public ref RenderCommand this[int index] => ref _items[index];

    public ref RenderCommand Add(RenderCommandType type)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
        }

        ref RenderCommand command = ref _items[_count++];
        command = default;
        command.Type = type;
        return ref command;
    }

    public void AddRange(ReadOnlySpan<RenderCommand> commands)
    {
        if (_count + commands.Length > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + commands.Length));
        }

        commands.CopyTo(_items.AsSpan(_count));
        _count += commands.Length;
    }

    /// <summary>Empties the list; references are dropped so cameras and textures are not kept alive.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
