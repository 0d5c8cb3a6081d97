/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved floats in [-1, 1]. Load reads the
 * whole file and passes it to TryDecode, which walks the chunks, keeps the format fields, and
 * hands the first data chunk to Convert for checking and scaling. Decoding reports failure as
 * false plus a reason; Load turns that into a log line and a null clip. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16 or 24 bits and 32-bit float, mono or stereo.
/// A file that is not one of these (or is cut short) is refused with a reason, never half-read.
/// </summary>
public static class WavReader
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>Loads a file; null with one log line when it cannot be read or is not a usable WAV.</summary>
    public static AudioClip? Load(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"sound {name}: {path} could not be read ({e.GetType().Name}: {e.Message}); skipped");
            return null;
        }
        // AudioLibrary caches a null result just as it caches a clip, so later lookups of the same
        // path get null without another read or log line.
        if (TryDecode(name, bytes, out var clip, out var error))
            return clip;
        Log.Warning($"sound {name}: {path} is not a usable WAV file ({error}); skipped");
        return null;
    }

    /// <summary>Decodes WAV bytes; false with a reason when they are malformed or of an unsupported kind.</summary>
    public static bool TryDecode(string name, ReadOnlySpan<byte> bytes, out AudioClip? clip, out string error)
    {
        clip = null;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "no RIFF/WAVE header";
            return false;
        }
        int pos = 12;
        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        uint rate = 0;
        // Eight bytes hold a chunk's id and size, so a shorter tail ends the walk. So does an
        // odd-sized last chunk with no pad byte, which leaves pos one past the end.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // The loop condition keeps body within the file, so the subtraction cannot go
            // negative. Comparing as unsigned before the cast to int rejects sizes above
            // int.MaxValue too. With 100 bytes and body at 20, a size of 80 passes and 81 fails.
            if (size > (uint)(bytes.Length - body))
            {
                error = $"chunk '{Ascii(id)}' runs past the end of the file";
                return false;
            }
            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    error = "format chunk too short";
                    return false;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40)
                    {
                        error = "extensible format chunk too short";
                        return false;
                    }
                    // The sub-format GUID starts with the plain format tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "data before the format chunk";
                    return false;
                }
                // The first data chunk settles the result; whatever follows it is not looked at.
                return Convert(name, chunk, format, channels, rate, bits, blockAlign, out clip, out error);
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    static bool Convert(string name, ReadOnlySpan<byte> data, ushort format, ushort channels, uint rate, ushort bits, ushort blockAlign,
        out AudioClip? clip, out string error)
    {
        clip = null;
        if (channels is not (1 or 2))
        {
            error = $"{channels} channels (only mono and stereo are played)";
            return false;
        }
        // This range also makes the later cast to int lossless and meets AudioClip's demand for a
        // positive rate.
        if (rate is < 1000 or > 384_000)
        {
            error = $"sample rate {rate} Hz";
            return false;
        }
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24) || (format == FormatFloat && bits == 32);
        if (!supported)
        {
            error = $"format {format} with {bits} bits (PCM 8/16/24 or float 32 are read)";
            return false;
        }
        int bytesPerSample = bits / 8;
        // 16-bit stereo must give 4. Passing this check also proves blockAlign is not zero, which
        // the division below needs.
        if (blockAlign != bytesPerSample * channels)
        {
            error = $"block align {blockAlign} does not match {channels} × {bits} bits";
            return false;
        }
        // Whole frames only: 10 bytes of 16-bit stereo make 2 frames, and the last 2 bytes are
        // ignored.
        int frames = data.Length / blockAlign;
        if (frames == 0)
        {
            error = "no samples";
            return false;
        }
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 255 gives about 0.992. For
            // 24 bits the sbyte cast carries the sign upwards: bytes 00 00 80 become -8388608,
            // then -1. The last arm sees only 32-bit floats, as other pairs were refused above.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8_388_608f,
                _ => Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }
        clip = new AudioClip(name, samples, channels, (int)rate);
        error = "";
        return true;
    }

    /// <summary>
    /// Float files may hold any value, so this keeps the clip's range; a NaN let through would
    /// spread into the mixer's sums.
    /// </summary>
    static float Sanitise(float f) => float.IsFinite(f) ? Math.Clamp(f, -1f, 1f) : 0f;

    /// <summary>
    /// Makes a chunk id fit for a log line: bytes outside printable ASCII become '?'.
    /// </summary>
    static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++)
            c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }
}
