using System.Buffers.Binary;
using System.Runtime.InteropServices;
using SmileClinic.Engine.Files;

namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// Synthesised clips kept as files, keyed by the recipe's content, so a launch reads
/// samples instead of computing them and an edited recipe is synthesised again. A file is
/// a 16-byte header (magic, format, sample rate, sample count) and the float samples;
/// anything that does not match its header to the byte is treated as missing.
/// </summary>
public sealed class SoundCache
{
    private const uint Magic = 0x53434C50; // "SCLP"
    // Part of every key: a change to the synthesiser's sound bumps it and retires old files.
    private const int Format = 1;
    private const int HeaderBytes = 16;
    private readonly string _root;

    public SoundCache(string root) => _root = root;

    /// <summary>
    /// A 128-bit FNV-1a hash of the recipe file (two 64-bit lanes). The cache only has to tell
    /// recipes apart, not resist anyone, and a hash of our own keeps the crypto library out of
    /// the process.
    /// </summary>
    public static string KeyOf(ReadOnlySpan<byte> recipeFile)
    {
        const ulong prime = 1099511628211UL;
        ulong a = 14695981039346656037UL ^ Format, b = 0x84222325CBF29CE4UL;
        foreach (var x in recipeFile)
        {
            a = (a ^ x) * prime;
            b = (b ^ (byte)(x + 0x5B)) * prime;
        }
        a ^= (ulong)recipeFile.Length;
        return $"{a:x16}{b:x16}";
    }

    public string PathFor(string name, string key) => Path.Combine(_root, $"{name}-{key}.clip");

    /// <returns>
    /// The samples, or null when there is no file or it is damaged or of another shape; then
    /// <paramref name="damage"/> says what was wrong with a file that stood there (null: none did).
    /// Only a plain file of exactly the clip's size is read: a pipe would block the read and a
    /// link to a device could stream without end.
    /// </returns>
    public float[]? TryLoad(string name, string key, int sampleRate, int sampleCount, out string? damage)
    {
        var path = PathFor(name, key);
        var size = HeaderBytes + (long)sampleCount * sizeof(float);
        if (RegularFile.TryReadAllBytes(path, size, out damage) is not { } bytes) return null;
        var span = bytes.AsSpan();
        damage = "its header does not match the sound";
        if (span.Length != size) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Format
            || BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != sampleRate
            || BinaryPrimitives.ReadInt32LittleEndian(span[12..]) != sampleCount) return null;
        var samples = new float[sampleCount];
        MemoryMarshal.Cast<byte, float>(span[HeaderBytes..]).CopyTo(samples);
        damage = "it holds a sample that is not a number";
        foreach (var s in samples)
            if (!float.IsFinite(s)) return null;
        damage = null;
        return samples;
    }

    /// <summary>Writes a clip (temporary file, then rename) and removes the sound's files of older recipes.</summary>
    public void Save(string name, string key, int sampleRate, float[] samples)
    {
        var path = PathFor(name, key);
        var bytes = new byte[HeaderBytes + samples.Length * sizeof(float)];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), Format);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), samples.Length);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(bytes.AsSpan(HeaderBytes));
        RegularFile.WriteReplacing(path, stream => stream.Write(bytes));
        foreach (var old in Directory.EnumerateFiles(_root, name + "-*.clip"))
            if (old != path && Path.GetFileName(old).Length == Path.GetFileName(path).Length) File.Delete(old);
    }
}
