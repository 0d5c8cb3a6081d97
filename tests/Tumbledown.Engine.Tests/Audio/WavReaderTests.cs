/*
 * Pins down what WavReader accepts, how it scales samples, and how it refuses bad input. Most
 * tests build bytes with WavBytes and pass them straight to TryDecode, which reports failure
 * through its result and an error text. The last test goes through Load and real files, where
 * failure becomes null and a logged warning.
 */
using System.Buffers.Binary;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Audio;

public class WavReaderTests
{
    [Fact]
    public void Sixteen_bit_pcm_reads_as_floats_in_order()
    {
        // Samples are divided by 32768, so -32768 reaches exactly -1 while 32767 stops just short
        // of 1.
        var bytes = WavBytes.Pcm16([0, 16384, -32768, 32767, -16384], rate: 22_050);

        Assert.True(WavReader.TryDecode("hit", bytes, out var clip, out _));

        Assert.Equal("hit", clip!.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22_050, clip.SampleRate);
        Assert.Equal(5, clip.FrameCount);
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767 / 32768f, -0.5f }, clip.Samples.ToArray());
        Assert.Equal(5 / 22_050f, clip.Length, 1e-9f);
    }

    [Fact]
    public void Stereo_frames_and_other_sample_kinds_are_read()
    {
        Assert.True(WavReader.TryDecode("st", WavBytes.Pcm16([100, -100, 200, -200], channels: 2), out var stereo, out _));
        Assert.Equal(2, stereo!.FrameCount);
        // Samples stay interleaved, so index 3 is the second channel of the second frame.
        Assert.Equal(-200 / 32768f, stereo.Samples[3]);

        // 8-bit samples are unsigned with silence at 128: 0 gives -1, and 255 gives 127 / 128.
        Assert.True(WavReader.TryDecode("u8", WavBytes.Build(1, 1, 8000, 8, [0, 128, 255]), out var eight, out _));
        Assert.Equal(new[] { -1f, 0f, 127 / 128f }, eight!.Samples.ToArray());

        // Little-endian with the sign in the third byte: 00 00 C0 is -4,194,304, or -0.5 of 2^23.
        // FF FF 3F is 4,194,303, one step below a half, hence the tolerance.
        Assert.True(WavReader.TryDecode("s24", WavBytes.Build(1, 1, 8000, 24, [0x00, 0x00, 0xC0, 0xFF, 0xFF, 0x3F]), out var deep, out _));
        Assert.Equal(new[] { -0.5f, 0.5f }, deep!.Samples.ToArray(), new ToleranceComparer(1e-6f));

        var floats = new byte[12];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.25f);
        // NaN must come out as 0 and the out-of-range 3 as 1, so neither value gets through to the
        // samples.
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), float.NaN);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(8), 3f);
        Assert.True(WavReader.TryDecode("f32", WavBytes.Build(3, 1, 8000, 32, floats), out var fl, out _));
        Assert.Equal(new[] { 0.25f, 0f, 1f }, fl!.Samples.ToArray());
    }

    [Fact]
    public void Unknown_chunks_and_odd_padding_are_stepped_over()
    {
        var pcm = WavBytes.Pcm16([1000, 2000]);
        // Three bytes of body plus one of padding. A reader that skipped only the stated size
        // would land on the pad byte and miss the next chunk.
        var extra = WavBytes.Chunk("LIST", [1, 2, 3]);
        // Insert the odd-sized chunk right after "WAVE".
        var bytes = pcm[..12].Concat(extra).Concat(pcm[12..]).ToArray();
        // The RIFF size counts everything after its own 8-byte header, so it has to grow with the
        // inserted chunk: 60 bytes in total, 52 recorded.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));

        Assert.True(WavReader.TryDecode("x", bytes, out var clip, out var error), error);
        Assert.Equal(2, clip!.FrameCount);
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        // 44 bytes of header and 8 of samples. The patched rows work on clones, so the slices
        // below still come from an intact file.
        var good = WavBytes.Pcm16([1, 2, 3, 4]);
        var longData = (byte[])good.Clone();
        // Offset 40 is the data chunk's size field, which now claims far more than the 8 bytes
        // that follow.
        BinaryPrimitives.WriteUInt32LittleEndian(longData.AsSpan(40), 1_000_000);
        var shortFmt = (byte[])good.Clone();
        // Offset 16 is the format chunk's size field; 10 is less than the 16 bytes PCM needs.
        BinaryPrimitives.WriteUInt32LittleEndian(shortFmt.AsSpan(16), 10);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "hello, this is not a sound"u8.ToArray() },
            { "header only", good[..12] },
            { "cut in the data", good[..46] },
            { "data size past the end", longData },
            { "format chunk too short", shortFmt },
            { "no data chunk", WavBytes.Chunk("RIFF", [.. "WAVE"u8.ToArray(), .. WavBytes.Chunk("fmt ", new byte[16])]) },
            { "data before format", WavBytes.Build(1, 1, 22_050, 16, new byte[8], fmtFirst: false) },
            { "three channels", WavBytes.Build(1, 3, 22_050, 16, new byte[12]) },
            { "twelve bits", WavBytes.Build(1, 1, 22_050, 12, new byte[8], blockAlign: 2) },
            { "compressed", WavBytes.Build(2, 1, 22_050, 4, new byte[8], blockAlign: 1) },
            { "zero sample rate", WavBytes.Build(1, 1, 0, 16, new byte[8]) },
            { "block align wrong", WavBytes.Build(1, 1, 22_050, 16, new byte[8], blockAlign: 3) },
            { "no samples", WavBytes.Build(1, 1, 22_050, 16, []) },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_is_refused_with_a_reason(string what, byte[] bytes)
    {
        // The name of the row is passed as the clip name, so it only labels the case.
        Assert.False(WavReader.TryDecode(what, bytes, out var clip, out var error));
        Assert.Null(clip);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Loading_a_malformed_or_missing_file_logs_once_and_gives_null()
    {
        string dir = Directory.CreateTempSubdirectory("tumbledown-wav").FullName;
        try
        {
            string bad = Path.Combine(dir, "broken.wav");
            // 30 bytes end inside the format chunk, whose body runs from offset 20 to 35.
            File.WriteAllBytes(bad, WavBytes.Pcm16([1, 2, 3, 4])[..30]);
            using var log = Log.Capture();

            Assert.Null(WavReader.Load(bad));
            Assert.Null(WavReader.Load(Path.Combine(dir, "absent.wav")));

            // One line for each of the two files, so a failed load does not report itself twice.
            Assert.Equal(2, log.Lines.Count);
            Assert.True(log.Contains(LogLevel.Warning, "broken"));
            Assert.True(log.Contains(LogLevel.Warning, "absent"));
        }
        finally
        {
            // Runs when an assertion throws too, so no temporary folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so one shared
        /// hash keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
