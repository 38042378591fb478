using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Shader values by interned property id: floats (ints and bools are stored as floats), vectors (colours as their
/// four channels), matrices and textures. A linear list, because a material holds a handful of values and the
/// backend walks them all per draw; setting an existing id overwrites in place and allocates nothing.
/// </summary>
public sealed class PropertyBag
{
    private Entry[] _entries = new Entry[8];
    private int _count;

    /// <summary>Number of values held.</summary>
    public int Count => _count;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public int GetId(int index) => _entries[index].Id;

    public PropertyKind GetKind(int index) => _entries[index].Kind;

    public bool Has(int id) => IndexOf(id) >= 0;

    public void SetFloat(int id, float value) => Set(id, PropertyKind.Float, new Vector4(value, 0f, 0f, 0f), default, null);

    public void SetVector(int id, Vector4 value) => Set(id, PropertyKind.Vector, value, default, null);

    public void SetMatrix(int id, in Matrix4x4 value) => Set(id, PropertyKind.Matrix, default, value, null);

    public void SetTexture(int id, Texture? value) => Set(id, PropertyKind.Texture, default, default, value);

    public bool TryGetFloat(int id, out float value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? _entries[i].Vector.X : 0f;
        return i >= 0;
    }

    public bool TryGetVector(int id, out Vector4 value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? _entries[i].Vector : default;
        return i >= 0;
    }

    public bool TryGetMatrix(int id, out Matrix4x4 value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? _entries[i].Matrix : Matrix4x4.Identity;
        return i >= 0;
    }

    public bool TryGetTexture(int id, out Texture? value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? _entries[i].Texture : null;
        return i >= 0;
    }

    /// <summary>Copies every value of <paramref name="source"/> into this bag (replacing what it held).</summary>
    public void CopyFrom(PropertyBag source)
    {
        if (_entries.Length < source._count)
        {
            _entries = new Entry[source._entries.Length];
        }

        Array.Copy(source._entries, _entries, source._count);
        _count = source._count;
        Version++;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        Version++;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private void Set(int id, PropertyKind kind, Vector4 vector, in Matrix4x4 matrix, Texture? texture)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _count * 2);
            }

            i = _count++;
        }

        _entries[i] = new Entry { Id = id, Kind = kind, Vector = vector, Matrix = matrix, Texture = texture };
        Version++;
    }

    private struct Entry
    {
        public int Id;
        public PropertyKind Kind;
        public Vector4 Vector;
        public Matrix4x4 Matrix;
        public Texture? Texture;
    }
}
