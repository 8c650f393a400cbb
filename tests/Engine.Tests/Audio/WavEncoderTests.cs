/*
 * Pins the byte layout that WavEncoder writes for a clip: a 44-byte RIFF header followed by 16-bit
 * little-endian mono samples. The tests encode a tiny clip with known values and read fields back
 * at fixed offsets through Int32 and Int16.
 */
using System.Buffers.Binary;
using System.Text;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Audio.Synthesis;

namespace SmileClinic.Engine.Tests.Audio;

public class WavEncoderTests
{
    [Fact]
    public void Header_describes_16_bit_mono_pcm_of_the_clip()
    {
        var clip = new AudioClip("Known", 22050, new[] { 0f, 0.5f, -0.5f, 1f, -1f });

        var bytes = WavEncoder.Encode(clip);

        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself: 54 - 8 = 46.
        Assert.Equal(bytes.Length - 8, Int32(bytes, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(16, Int32(bytes, 16));
        Assert.Equal(1, Int16(bytes, 20));
        Assert.Equal(1, Int16(bytes, 22));
        Assert.Equal(22050, Int32(bytes, 24));
        // Bytes per second: 22050 samples of 2 bytes each.
        Assert.Equal(44100, Int32(bytes, 28));
        Assert.Equal(2, Int16(bytes, 32));
        Assert.Equal(16, Int16(bytes, 34));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(10, Int32(bytes, 40));
        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768; 0.5 * 32767 =
        // 16383.5 rounds to 16384.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767 }, Enumerable.Range(0, 5).Select(i => Int16(bytes, 44 + 2 * i)));
    }

    [Fact]
    public void Samples_beyond_full_scale_are_clamped_not_wrapped()
    {
        // 1.5 scales to about 49150, more than a short holds, and would turn negative if it
        // wrapped.
        var bytes = WavEncoder.Encode(new AudioClip("Loud", 44100, new[] { 1.5f, -3f }));

        Assert.Equal(32767, Int16(bytes, 44));
        Assert.Equal(-32767, Int16(bytes, 46));
    }

    private static int Int32(byte[] bytes, int offset) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset));
    private static short Int16(byte[] bytes, int offset) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(offset));
}
