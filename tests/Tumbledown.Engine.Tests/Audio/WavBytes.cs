/*
 * Assembles RIFF/WAVE files in memory for the decoder tests. Pcm16 covers the ordinary case and
 * calls Build, which writes its arguments into the header unchecked so that callers can ask for
 * impossible formats. With the format chunk first, its size field sits at offset 16, the data size
 * at 40 and the samples at 44; tests that patch or slice the bytes depend on those offsets.
 */
using System.Buffers.Binary;

namespace Tumbledown.Engine.Tests.Audio;

/// <summary>Builds WAV files byte by byte, right or deliberately wrong.</summary>
static class WavBytes
{
    public static byte[] Pcm16(short[] samples, int channels = 1, int rate = 22_050) =>
        Build(1, channels, rate, 16, ToBytes(samples));

    public static byte[] Build(ushort format, int channels, int rate, int bits, byte[] data, int? blockAlign = null, bool fmtFirst = true)
    {
        // Bytes per frame: stereo 16-bit gives 2 * 16 / 8 = 4. The division truncates, so 12-bit
        // mono gives 1.
        int align = blockAlign ?? channels * bits / 8;
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        var body = new List<byte>("WAVE"u8.ToArray());
        if (fmtFirst)
        {
            body.AddRange(Chunk("fmt ", fmt));
            body.AddRange(Chunk("data", data));
        }
        else
        {
            body.AddRange(Chunk("data", data));
            body.AddRange(Chunk("fmt ", fmt));
        }
        return [.. Chunk("RIFF", body.ToArray())];
    }

    public static byte[] Chunk(string id, byte[] body)
    {
        // Chunks are padded to an even length, but the size field leaves the pad out: a 3-byte
        // body takes 12 bytes and records 3.
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id, chunk);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    public static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), samples[i]);
        return bytes;
    }
}
