using System.Runtime.CompilerServices;

namespace Tolvane.Engine.Rendering;

/// <summary>Which shader passes a draw call uses, by tag at indices 0 to 7, and how it sorts.</summary>
public struct DrawingSettings
{
    /// <summary>Pass tags one draw call can name.</summary>
    public const int MaxPassTags = 8;

    private PassTagBuffer _tags;

    public DrawingSettings(PassTag tag, SortingSettings sorting)
    {
        SortingSettings = sorting;
        _tags[0] = tag;
    }

    public SortingSettings SortingSettings;

    /// <summary>Sets the tag at <paramref name="index"/>; an empty tag ends the list.</summary>
    public void SetShaderPassName(int index, PassTag tag)
    {
        if ((uint)index >= MaxPassTags)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Pass tag index {index} is outside 0 to {MaxPassTags - 1}.");
        }

        _tags[index] = tag;
    }

    public readonly PassTag GetShaderPassName(int index) => (uint)index < MaxPassTags ? _tags[index] : default;

    [InlineArray(MaxPassTags)]
    private struct PassTagBuffer
    {
        private PassTag _element;
    }
}
