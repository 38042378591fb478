/*
 * Turns the bytes of a PNG file into a flat array that tests read pixel by pixel. Decode checks
 * the signature, walks the chunks while gathering the compressed image data, inflates it and
 * passes it to Unfilter, which undoes each row's filter with the help of Paeth. The constructor
 * runs only at the end of Decode, so an instance holds finished pixels. Input that fails the
 * checks here ends in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tolvane.App.Tests;

/// <summary>A minimal PNG reader for checking screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Rows run from top to bottom without padding or filter bytes, _channels bytes to a pixel.
    /// </summary>
    private readonly byte[] _pixels;
    private readonly int _channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), y down from the top row; alpha is 255 for RGB images.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // In an RGB image 10 wide, pixel (2, 1) starts at (10 + 2) * 3 = 36. x must stay below
            // Width, since x == Width lands on the next row.
            int i = ((y * Width) + x) * _channels;
            return (_pixels[i], _pixels[i + 1], _pixels[i + 2], _channels == 4 ? _pixels[i + 3] : (byte)255);
        }
    }

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG: the signature is missing.");
        }

        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are slices of one zlib stream, so they are joined here before inflating.
        using var compressed = new MemoryStream();
        int offset = Signature.Length;
        bool ended = false;
        while (!ended)
        {
            // Even a chunk without data takes 12 bytes: length, type and checksum, 4 each.
            if (offset + 12 > file.Length)
            {
                throw new InvalidDataException("PNG truncated inside a chunk header.");
            }

            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            // The length is read as signed, so one of 2^31 or more shows up as negative.
            if (length < 0 || offset + 12 + length > file.Length)
            {
                throw new InvalidDataException($"PNG chunk '{type}' runs past the end of the file.");
            }

            ReadOnlySpan<byte> data = file.AsSpan(offset + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte bitDepth = data[8], colourType = data[9], interlace = data[12];
                    // Colour type 2 is RGB and 6 is RGBA.
                    if (bitDepth != 8 || interlace != 0 || (colourType != 2 && colourType != 6))
                    {
                        throw new InvalidDataException($"Unsupported PNG: depth {bitDepth}, colour type {colourType}, interlace {interlace}.");
                    }

                    channels = colourType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    compressed.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            offset += 12 + length;
        }

        // channels stays 0 until a header has been accepted.
        if (channels == 0)
        {
            throw new InvalidDataException("PNG has no IHDR chunk.");
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        // Each row carries one filter byte in front: a 2x2 RGB image needs 2 * (6 + 1) = 14 bytes.
        if (raw.Length != height * (stride + 1))
        {
            throw new InvalidDataException($"PNG image data holds {raw.Length} bytes, expected {height * (stride + 1)}.");
        }

        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int src = (y * (stride + 1)) + 1;
            int row = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left neighbours, one whole pixel away and 0 outside the
                // image. They come from the restored output, so rows and bytes must be handled in
                // ascending order.
                int a = x >= bpp ? pixels[row + x - bpp] : 0;
                int b = y > 0 ? pixels[row - stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[row - stride + x - bpp] : 0;
                int value = raw[src + x];
                // The cast keeps the low 8 bits, as the filters count modulo 256: 250 + 10 gives
                // 4.
                pixels[row + x] = (byte)(filter switch
                {
                    0 => value,
                    1 => value + a,
                    2 => value + b,
                    3 => value + ((a + b) / 2),
                    4 => value + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG row {y} has unknown filter {filter}."),
                });
            }
        }

        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
