namespace Tumbledown.Desktop.Platform;

/// <summary>
/// Writes an animated GIF one frame at a time, so a long clip never sits in memory whole. Every
/// frame shares one fixed palette (six levels of red and blue, seven of green, four greys): the
/// game's flat colours need no per-frame palette, and a fixed one makes the pixels that did not
/// change since the frame before exactly equal, so they are written as see-through and cost almost
/// nothing. Frames are compressed with the format's variable-length LZW.
/// </summary>
public sealed class AnimatedGifWriter : IDisposable
{
    /// <summary>The palette index written for a pixel the frame before already shows.</summary>
    public const byte Unchanged = 255;

    const int MaxCodes = 4096;
    const int MinCodeSize = 8;

    static readonly byte[] Palette = BuildPalette();
    static readonly byte[] Nearest = BuildNearest();

    readonly Stream output;
    readonly int width, height;
    readonly int delayCentiseconds;
    readonly byte[] indices, previous;
    readonly LzwEncoder lzw = new();
    bool hasPrevious, finished;

    public AnimatedGifWriter(Stream output, int width, int height, int delayCentiseconds)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width is < 1 or > 65535 || height is < 1 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(width), "a GIF is 1 to 65535 pixels a side");
        this.output = output;
        this.width = width;
        this.height = height;
        this.delayCentiseconds = Math.Clamp(delayCentiseconds, 2, 65535);
        indices = new byte[width * height];
        previous = new byte[width * height];
        WriteHeader();
    }

    public int Frames { get; private set; }

    /// <summary>The palette colour a pixel of <paramref name="r"/>, <paramref name="g"/>, <paramref name="b"/> is written as.</summary>
    public static (byte R, byte G, byte B) Quantized(byte r, byte g, byte b)
    {
        int i = Nearest[(r >> 3) << 10 | (g >> 3) << 5 | (b >> 3)] * 3;
        return (Palette[i], Palette[i + 1], Palette[i + 2]);
    }

    /// <summary>Adds a frame of <c>width × height</c> pixels, four bytes each (red, green, blue, unused), top row first.</summary>
    public void AddFrame(ReadOnlySpan<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(finished, this);
        if (rgba.Length < indices.Length * 4)
            throw new ArgumentException($"a frame of {width}x{height} needs {indices.Length * 4} bytes", nameof(rgba));
        for (int i = 0, p = 0; i < indices.Length; i++, p += 4)
        {
            byte index = Nearest[(rgba[p] >> 3) << 10 | (rgba[p + 1] >> 3) << 5 | (rgba[p + 2] >> 3)];
            indices[i] = hasPrevious && previous[i] == index ? Unchanged : index;
            if (index != previous[i] || !hasPrevious)
                previous[i] = index;
        }
        hasPrevious = true;
        WriteFrame();
        Frames++;
    }

    /// <summary>Ends the file; a writer disposed without it leaves a GIF whose readers stop at the last whole frame.</summary>
    public void Finish()
    {
        if (finished)
            return;
        output.WriteByte(0x3B);
        output.Flush();
        finished = true;
    }

    public void Dispose() => Finish();

    void WriteHeader()
    {
        Span<byte> head = stackalloc byte[13];
        "GIF89a"u8.CopyTo(head);
        WriteShort(head[6..], width);
        WriteShort(head[8..], height);
        head[10] = 0xF7; // a global colour table of 256 entries, 8 bits per primary
        head[11] = 0;
        head[12] = 0;
        output.Write(head);
        output.Write(Palette);
        // Loop for ever.
        output.Write([0x21, 0xFF, 0x0B, .. "NETSCAPE2.0"u8, 0x03, 0x01, 0x00, 0x00, 0x00]);
    }

    void WriteFrame()
    {
        Span<byte> control = [0x21, 0xF9, 0x04, 0x05, 0, 0, Unchanged, 0x00];
        WriteShort(control[4..], delayCentiseconds);
        output.Write(control);
        Span<byte> descriptor = stackalloc byte[10];
        descriptor[0] = 0x2C;
        WriteShort(descriptor[1..], 0);
        WriteShort(descriptor[3..], 0);
        WriteShort(descriptor[5..], width);
        WriteShort(descriptor[7..], height);
        descriptor[9] = 0;
        output.Write(descriptor);
        output.WriteByte(MinCodeSize);
        lzw.Encode(indices, output);
    }

    static void WriteShort(Span<byte> at, int value)
    {
        at[0] = (byte)value;
        at[1] = (byte)(value >> 8);
    }

    static byte[] BuildPalette()
    {
        var palette = new byte[256 * 3];
        int n = 0;
        for (int r = 0; r < 6; r++)
        {
            for (int g = 0; g < 7; g++)
            {
                for (int b = 0; b < 6; b++)
                {
                    palette[n++] = (byte)(r * 255 / 5);
                    palette[n++] = (byte)(g * 255 / 6);
                    palette[n++] = (byte)(b * 255 / 5);
                }
            }
        }
        foreach (byte grey in (byte[])[64, 128, 192])
        {
            palette[n++] = grey;
            palette[n++] = grey;
            palette[n++] = grey;
        }
        return palette;
    }

    /// <summary>For each colour of 5 bits a primary, the palette entry nearest to it (the see-through entry never).</summary>
    static byte[] BuildNearest()
    {
        var nearest = new byte[32 * 32 * 32];
        for (int i = 0; i < nearest.Length; i++)
        {
            int r = (i >> 10) * 255 / 31, g = ((i >> 5) & 31) * 255 / 31, b = (i & 31) * 255 / 31;
            int best = 0, bestDistance = int.MaxValue;
            for (int c = 0; c < Unchanged; c++)
            {
                int dr = r - Palette[c * 3], dg = g - Palette[c * 3 + 1], db = b - Palette[c * 3 + 2];
                // Green counts most to the eye, blue least.
                int distance = 3 * dr * dr + 4 * dg * dg + 2 * db * db;
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = c;
                }
            }
            nearest[i] = (byte)best;
        }
        return nearest;
    }

    /// <summary>The format's LZW: codes grow from 9 to 12 bits; a full table is cleared and started again.</summary>
    sealed class LzwEncoder
    {
        const int ClearCode = 1 << MinCodeSize;
        const int EndCode = ClearCode + 1;

        // The code of "prefix then byte" is at prefix * 256 + byte, valid where its generation is the current one.
        readonly short[] table = new short[MaxCodes * 256];
        readonly int[] generations = new int[MaxCodes * 256];
        readonly byte[] block = new byte[256];
        int generation;
        int blockLength;
        uint bits;
        int bitCount;
        Stream output = Stream.Null;

        public void Encode(ReadOnlySpan<byte> data, Stream to)
        {
            output = to;
            blockLength = 0;
            bits = 0;
            bitCount = 0;
            int codeSize = MinCodeSize + 1;
            int next = EndCode + 1;
            generation++;
            Put(ClearCode, codeSize);
            int prefix = data[0];
            for (int i = 1; i < data.Length; i++)
            {
                int key = prefix * 256 + data[i];
                if (generations[key] == generation)
                {
                    prefix = table[key];
                    continue;
                }
                Put(prefix, codeSize);
                if (next < MaxCodes)
                {
                    table[key] = (short)next;
                    generations[key] = generation;
                    // A decoder widens its codes once the code just added no longer fits.
                    if (next == 1 << codeSize && codeSize < 12)
                        codeSize++;
                    next++;
                }
                else
                {
                    Put(ClearCode, codeSize);
                    generation++;
                    codeSize = MinCodeSize + 1;
                    next = EndCode + 1;
                }
                prefix = data[i];
            }
            Put(prefix, codeSize);
            Put(EndCode, codeSize);
            if (bitCount > 0)
                PutByte((byte)bits);
            FlushBlock();
            output.WriteByte(0);
        }

        void Put(int code, int size)
        {
            bits |= (uint)code << bitCount;
            bitCount += size;
            while (bitCount >= 8)
            {
                PutByte((byte)bits);
                bits >>= 8;
                bitCount -= 8;
            }
        }

        void PutByte(byte b)
        {
            block[1 + blockLength++] = b;
            if (blockLength == 255)
                FlushBlock();
        }

        void FlushBlock()
        {
            if (blockLength == 0)
                return;
            block[0] = (byte)blockLength;
            output.Write(block, 0, blockLength + 1);
            blockLength = 0;
        }
    }
}
