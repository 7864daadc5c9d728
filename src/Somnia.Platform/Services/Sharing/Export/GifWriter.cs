namespace Somnia.Platform.Services;

/// <summary>
/// The GIF89a file format: a global colour table, the loop extension, and per frame its delay, its
/// rectangle and its pixels as palette indices compressed with the format's variable-length LZW.
/// </summary>
internal static class GifWriter
{
    const int MaxBits = 12, MaxCode = 1 << MaxBits;
    // A prime a little above the 4,096 codes, as the classic encoders size their hash table.
    const int TableSize = 5003;

    /// <summary>Bits of a colour index for a palette of <paramref name="colours"/> (at least 2, as the format's code size asks).</summary>
    public static int Bits(int colours)
    {
        int bits = 2;
        while (1 << bits < colours) bits++;
        return bits;
    }

    /// <summary>
    /// The whole file: header, screen, the palette padded to 2^<paramref name="bits"/> colours,
    /// how often the clip plays (<paramref name="plays"/>, 0 for ever), then each frame (left as it
    /// is for the next one) with its delay in hundredths.
    /// </summary>
    public static void Write(Stream output, int width, int height, byte[] palette, int bits, int plays, byte transparent, Frame[] frames, Func<int, uint> delay)
    {
        var head = new List<byte>(64 + 3 * (1 << bits));
        head.AddRange("GIF89a"u8.ToArray());
        Short(head, width);
        Short(head, height);
        // A global table of 2^bits colours, 8 bits a primary.
        head.Add((byte)(0x80 | 0x70 | (bits - 1)));
        head.Add(0);
        head.Add(0);
        for (int i = 0; i < 3 << bits; i++) head.Add(i < palette.Length ? palette[i] : (byte)0);
        // The application extension players read the repeats from: 0 for ever, else the plays after
        // the first. Played once, the file needs none.
        if (plays == 0 || plays > 1)
        {
            head.AddRange(new byte[] { 0x21, 0xFF, 11 });
            head.AddRange("NETSCAPE2.0"u8.ToArray());
            head.AddRange(new byte[] { 3, 1 });
            Short(head, plays == 0 ? 0 : System.Math.Min(plays - 1, ushort.MaxValue));
            head.Add(0);
        }
        output.Write(head.ToArray());

        var frame = new List<byte>(32);
        for (int f = 0; f < frames.Length; f++)
        {
            var part = frames[f];
            frame.Clear();
            // Graphic control: the frame stays in place for the next (disposal 1), its delay, and
            // the index that lets the frame before show through.
            frame.AddRange(new byte[] { 0x21, 0xF9, 4, (1 << 2) | 1 });
            Short(frame, (int)System.Math.Min(delay(f), ushort.MaxValue));
            frame.AddRange(new byte[] { transparent, 0 });
            // Its rectangle of the screen, no local table.
            frame.Add(0x2C);
            Short(frame, part.Left);
            Short(frame, part.Top);
            Short(frame, part.Width);
            Short(frame, part.Height);
            frame.Add(0);
            output.Write(frame.ToArray());
            output.Write(part.Data);
        }
        output.WriteByte(0x3B);
    }

    /// <summary>One frame's rectangle of the screen and its compressed image data.</summary>
    public readonly record struct Frame(int Left, int Top, int Width, int Height, byte[] Data);

    /// <summary>
    /// What frame <paramref name="current"/> changes after <paramref name="previous"/> (null for the
    /// first frame: all of it): the smallest rectangle holding every changed pixel, with the
    /// unchanged ones inside it set to <paramref name="transparent"/>, compressed. A frame that
    /// changes nothing is one transparent pixel.
    /// </summary>
    public static Frame Changes(byte[]? previous, byte[] current, int width, int height, byte transparent, int bits)
    {
        int x0 = 0, y0 = 0, x1 = width - 1, y1 = height - 1;
        if (previous is not null)
        {
            x0 = width; y0 = height; x1 = -1; y1 = -1;
            for (int y = 0; y < height; y++)
            {
                int row = y * width;
                for (int x = 0; x < width; x++)
                {
                    if (current[row + x] == previous[row + x]) continue;
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    y1 = y;
                }
            }
            if (x1 < 0) return new Frame(0, 0, 1, 1, Compress(new[] { transparent }, bits));
        }
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var cut = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            int from = (y0 + y) * width + x0;
            for (int x = 0; x < w; x++)
            {
                byte c = current[from + x];
                cut[y * w + x] = previous is not null && previous[from + x] == c ? transparent : c;
            }
        }
        return new Frame(x0, y0, w, h, Compress(cut, bits));
    }

    static void Short(List<byte> to, int v)
    {
        to.Add((byte)v);
        to.Add((byte)(v >> 8));
    }

    /// <summary>
    /// The image data of one frame: the minimum code size, the LZW codes in sub-blocks of at most
    /// 255 bytes, and the empty block that ends them.
    /// </summary>
    public static byte[] Compress(ReadOnlySpan<byte> indices, int bits)
    {
        var output = new Packer(indices.Length / 2 + 64);
        output.Raw((byte)bits);
        int clear = 1 << bits, end = clear + 1;
        int codeBits = bits + 1, limit = (1 << codeBits) - 1;
        int next = clear + 2;
        bool clearing = false;
        var keys = new int[TableSize];
        var codes = new int[TableSize];
        Array.Fill(keys, -1);

        void Emit(int code)
        {
            output.Code(code, codeBits);
            // The decoder widens its codes once the table passes what the width can name; after a
            // clear it starts over at the narrowest.
            if (clearing)
            {
                codeBits = bits + 1;
                limit = (1 << codeBits) - 1;
                clearing = false;
            }
            else if (next > limit && codeBits < MaxBits)
            {
                codeBits++;
                limit = codeBits == MaxBits ? MaxCode : (1 << codeBits) - 1;
            }
        }

        Emit(clear);
        if (indices.Length > 0)
        {
            int prefix = indices[0];
            for (int p = 1; p < indices.Length; p++)
            {
                int c = indices[p];
                int key = (c << MaxBits) + prefix;
                int slot = (c << 4) ^ prefix;
                if (keys[slot] == key)
                {
                    prefix = codes[slot];
                    continue;
                }
                bool found = false;
                if (keys[slot] >= 0)
                {
                    int step = slot == 0 ? 1 : TableSize - slot;
                    do
                    {
                        slot -= step;
                        if (slot < 0) slot += TableSize;
                        if (keys[slot] == key)
                        {
                            prefix = codes[slot];
                            found = true;
                            break;
                        }
                    }
                    while (keys[slot] >= 0);
                }
                if (found) continue;
                Emit(prefix);
                prefix = c;
                if (next < MaxCode)
                {
                    codes[slot] = next++;
                    keys[slot] = key;
                }
                else
                {
                    // The table is full: start it again, and tell the decoder.
                    Array.Fill(keys, -1);
                    next = clear + 2;
                    clearing = true;
                    Emit(clear);
                }
            }
            Emit(prefix);
        }
        Emit(end);
        output.Finish();
        return output.ToArray();
    }

    /// <summary>Codes packed least significant bit first into sub-blocks of up to 255 bytes.</summary>
    sealed class Packer(int capacity)
    {
        readonly List<byte> bytes = new(capacity);
        readonly byte[] block = new byte[255];
        int blockLength;
        long bitBuffer;
        int bitCount;

        public void Raw(byte b) => bytes.Add(b);

        public void Code(int code, int width)
        {
            bitBuffer |= (long)code << bitCount;
            bitCount += width;
            while (bitCount >= 8)
            {
                Byte((byte)bitBuffer);
                bitBuffer >>= 8;
                bitCount -= 8;
            }
        }

        void Byte(byte b)
        {
            block[blockLength++] = b;
            if (blockLength == block.Length) Flush();
        }

        void Flush()
        {
            if (blockLength == 0) return;
            bytes.Add((byte)blockLength);
            for (int i = 0; i < blockLength; i++) bytes.Add(block[i]);
            blockLength = 0;
        }

        public void Finish()
        {
            if (bitCount > 0) Byte((byte)bitBuffer);
            bitBuffer = 0;
            bitCount = 0;
            Flush();
            bytes.Add(0);
        }

        public byte[] ToArray() => bytes.ToArray();
    }
}
