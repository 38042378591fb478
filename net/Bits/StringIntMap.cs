namespace Korframe.Net;

// Wire forms, on a BitPacker stream:
//   full  (Pack):       16-bit count, then every text in number order as PackString (8-bit byte count, UTF-8 bytes)
//   delta (PackDelta):   8-bit count, then the texts numbered above the given number, in number order, as PackString
// A receiver numbers texts in the order they arrive: Unpack restarts at 1 and UnpackDelta continues, so applying the
// writer's messages in writing order reproduces the writer's numbers.

/// <summary>
/// A two-way dictionary between texts and small unsigned numbers handed out from 1 without gaps; nothing is removed
/// except by <see cref="Clear"/>. Not thread-safe.
/// </summary>
public sealed class StringIntMap
{
    private const int MaxDeltaCount = byte.MaxValue;
    private const int MaxFullCount = ushort.MaxValue;

    // Kept in number order: numbers only grow and nothing is removed, so the list index is the number minus 1.
    private readonly List<string> _numberToText = new();
    private readonly Dictionary<string, uint> _textToNumber = new(StringComparer.Ordinal);
    private uint _nextNumber = 1;
    private readonly List<string> _saved = new();
    private uint _savedLastNumber;
    private int _savedUsedBits;
    private bool _hasSaved;

    /// <summary>The bit length of the newest number handed out; 0 until the first text is added.</summary>
    public int UsedBits { get; private set; }

    /// <summary>The newest number handed out; 0 until the first text is added. <see cref="Clear"/> keeps it.</summary>
    public uint LastNumber { get; private set; }

    /// <summary>The number of texts held.</summary>
    public int Count => _numberToText.Count;

    /// <summary>The text of <paramref name="number"/>.</summary>
    /// <exception cref="KeyNotFoundException">When no text has that number.</exception>
    public string this[uint number]
    {
        get
        {
            if (number == 0 || number > (uint)_numberToText.Count)
            {
                throw new KeyNotFoundException($"No text is numbered {number}.");
            }

            return _numberToText[(int)(number - 1)];
        }
    }

    /// <summary>The number of <paramref name="text"/>.</summary>
    /// <exception cref="KeyNotFoundException">When the text is not in the map.</exception>
    public uint this[string text] => _textToNumber[text];

    /// <summary>
    /// The number of <paramref name="text"/>; a new text gets the next free number, which becomes
    /// <see cref="LastNumber"/>. Allocates only for a new text.
    /// </summary>
    public uint AddString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_textToNumber.TryGetValue(text, out uint number))
        {
            return number;
        }

        number = _nextNumber++;
        _textToNumber.Add(text, number);
        _numberToText.Add(text);
        LastNumber = number;
        UsedBits = BitMath.CalcUsedBits(number);
        return number;
    }

    /// <summary>Whether <paramref name="text"/> has a number, and which.</summary>
    public bool TryGetNumber(string text, out uint number) => _textToNumber.TryGetValue(text, out number);

    /// <summary>Writes the whole map: a 16-bit count, then every text in number order.</summary>
    /// <exception cref="InvalidOperationException">When the map holds more than 65,535 texts.</exception>
    public void Pack(BitPacker packer)
    {
        ArgumentNullException.ThrowIfNull(packer);
        if (_numberToText.Count > MaxFullCount)
        {
            throw new InvalidOperationException($"The map holds {_numberToText.Count} texts; a full form carries at most {MaxFullCount}.");
        }

        packer.PackUInt32((uint)_numberToText.Count, 16);
        for (int i = 0; i < _numberToText.Count; i++)
        {
            packer.PackString(_numberToText[i]);
        }
    }

    /// <summary>Writes the texts numbered strictly above <paramref name="from"/>: an 8-bit count, then those texts in number order.</summary>
    /// <exception cref="InvalidOperationException">When more than 255 texts are numbered above <paramref name="from"/>.</exception>
    public void PackDelta(BitPacker packer, uint from)
    {
        ArgumentNullException.ThrowIfNull(packer);
        int count = 0;
        for (int i = 0; i < _numberToText.Count; i++)
        {
            if (NumberAt(i) > from)
            {
                count++;
            }
        }

        if (count > MaxDeltaCount)
        {
            throw new InvalidOperationException($"{count} texts are numbered above {from}; a delta carries at most {MaxDeltaCount}.");
        }

        packer.PackUInt32((uint)count, 8);
        for (int i = 0; i < _numberToText.Count; i++)
        {
            if (NumberAt(i) > from)
            {
                packer.PackString(_numberToText[i]);
            }
        }
    }

    /// <summary>
    /// Clears the map, then reads a 16-bit count and that many texts, numbering them from 1. A malformed message fails
    /// with <see cref="BitStreamException"/> and leaves the texts read before the failure.
    /// </summary>
    public void Unpack(BitUnpacker unpacker)
    {
        ArgumentNullException.ThrowIfNull(unpacker);
        Clear();
        int count = (int)unpacker.UnpackUInt32(16);
        for (int i = 0; i < count; i++)
        {
            AddString(unpacker.UnpackString());
        }
    }

    /// <summary>
    /// Reads an 8-bit count and that many texts and adds them after the ones held, without clearing. A malformed message
    /// fails with <see cref="BitStreamException"/> and leaves the texts read before the failure.
    /// </summary>
    public void UnpackDelta(BitUnpacker unpacker)
    {
        ArgumentNullException.ThrowIfNull(unpacker);
        int count = (int)unpacker.UnpackUInt32(8);
        for (int i = 0; i < count; i++)
        {
            AddString(unpacker.UnpackString());
        }
    }

    /// <summary>
    /// Remembers the map as it is, so that <see cref="Restore"/> can undo a read that fails part-way. Copies the text
    /// references into a reused list: allocation-free once that list has grown to the map's size.
    /// </summary>
    public void Save()
    {
        _saved.Clear();
        _saved.AddRange(_numberToText);
        _savedLastNumber = LastNumber;
        _savedUsedBits = UsedBits;
        _hasSaved = true;
    }

    /// <summary>
    /// Puts the map back as the last <see cref="Save"/> found it: texts added since are forgotten, and a map cleared
    /// since gets its texts back under their old numbers. Nothing happens without a save.
    /// </summary>
    public void Restore()
    {
        if (!_hasSaved)
        {
            return;
        }

        if (!StartsWithSaved())
        {
            Clear();
            for (int i = 0; i < _saved.Count; i++)
            {
                AddString(_saved[i]);
            }
        }

        // Only additions since the save: drop them from the newest back.
        for (int i = _numberToText.Count - 1; i >= _saved.Count; i--)
        {
            _textToNumber.Remove(_numberToText[i]);
            _numberToText.RemoveAt(i);
        }

        _nextNumber = (uint)_numberToText.Count + 1;
        LastNumber = _savedLastNumber;
        UsedBits = _savedUsedBits;
    }

    /// <summary>Empties the map; the next new text gets number 1. <see cref="LastNumber"/> and <see cref="UsedBits"/> keep their values until then.</summary>
    public void Clear()
    {
        _numberToText.Clear();
        _textToNumber.Clear();
        _nextNumber = 1;
    }

    private static uint NumberAt(int index) => (uint)index + 1u;

    private bool StartsWithSaved()
    {
        if (_numberToText.Count < _saved.Count)
        {
            return false;
        }

        for (int i = 0; i < _saved.Count; i++)
        {
            if (!ReferenceEquals(_numberToText[i], _saved[i]) && !string.Equals(_numberToText[i], _saved[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}
