/*
 * Turns the bytes of a RIFF WAVE file into one array of mono samples scaled to the range -1 to
 * just under 1. The stream overload buffers its input and hands it to the span overload, which
 * walks the chunks and only notes the format fields and the data slice. Checks and decoding come
 * after the walk, so format, fact and data chunks may stand in any order. Each decoder averages a
 * frame's channels into one sample; the ADPCM one also carries a predictor and step index from
 * nibble to nibble.
 */
using System.Buffers.Binary;

namespace Vyzhit.Engine;

/// <summary>
/// Reads WAV files into <see cref="AudioClip"/>s: 8- and 16-bit PCM and 4-bit IMA ADPCM (what sox writes with
/// <c>-e ima-adpcm</c>, a quarter of the size of 16-bit PCM), mono or stereo (stereo is mixed down to mono).
/// A damaged or unsupported file throws <see cref="InvalidDataException"/> naming what is wrong.
/// </summary>
public static class WavFile
{
    private const int Pcm = 1, ImaAdpcm = 0x11;

    /// <summary>
    /// Step sizes grow by roughly a tenth per entry, so moving the index scales the step. An index
    /// must be clamped to this table before the lookup.
    /// </summary>
    private static readonly int[] StepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97, 107, 118,
        130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796, 876, 963, 1060,
        1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871, 5358, 5894, 6484,
        7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623, 27086, 29794, 32767,
    ];

    /// <summary>
    /// Looked up with the whole nibble; the sign bit does not matter here, so the second half
    /// repeats the first. Small magnitudes (0 to 3) shrink the step, larger ones grow it faster.
    /// </summary>
    private static readonly int[] IndexTable = [-1, -1, -1, -1, 2, 4, 6, 8, -1, -1, -1, -1, 2, 4, 6, 8];

    public static AudioClip Read(string name, Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Read(name, copy.ToArray());
    }

    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        // The length test must come first, as Tag does no bounds check of its own.
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw Bad(name, "not a RIFF WAVE file");
        // -1 marks a missing fact chunk, so that a stated count of 0 still counts.
        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0, samplesPerBlock = 0, factSamples = -1;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        for (var at = 12; at + 8 <= file.Length;)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(file[(at + 4)..]);
            // The sum is made in long: a size near the int maximum would wrap negative and pass
            // the test.
            if (size < 0 || at + 8 + (long)size > file.Length) throw Bad(name, "a chunk runs past the end of the file");
            var body = file.Slice(at + 8, size);
            if (Tag(file, at, "fmt "))
            {
                if (size < 16) throw Bad(name, "the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // Stays 0 when the chunk is too short to hold it, and Ima then skips its
                // cross-check.
                if (format == ImaAdpcm && size >= 20) samplesPerBlock = BinaryPrimitives.ReadUInt16LittleEndian(body[18..]);
            }
            else if (Tag(file, at, "fact") && size >= 4) factSamples = BinaryPrimitives.ReadInt32LittleEndian(body);
            else if (Tag(file, at, "data")) { data = body; haveData = true; }
            // Chunks are padded to even length: a 5-byte body advances 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        if (format == 0) throw Bad(name, "no format chunk");
        if (!haveData) throw Bad(name, "no data chunk");
        if (channels is < 1 or > 2) throw Bad(name, $"{channels} channels");
        if (rate <= 0) throw Bad(name, "no sample rate");

        float[] samples = format switch
        {
            Pcm when bits == 16 => Pcm16(data, channels),
            Pcm when bits == 8 => Pcm8(data, channels),
            ImaAdpcm when bits == 4 => Ima(name, data, channels, blockAlign, samplesPerBlock, factSamples),
            _ => throw Bad(name, $"format {format} with {bits} bits is not supported"),
        };
        return new AudioClip(name, samples, rate);
    }

    private static float[] Pcm16(ReadOnlySpan<byte> data, int channels)
    {
        // Integer division drops an incomplete last frame: 7 bytes of stereo give 1 frame.
        var frames = data.Length / (2 * channels);
        var result = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(data[((i * channels + c) * 2)..]);
            result[i] = sum / channels / 32768f;
        }
        return result;
    }

    private static float[] Pcm8(ReadOnlySpan<byte> data, int channels)
    {
        var frames = data.Length / channels;
        var result = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var sum = 0f;
            // 8-bit samples are unsigned with silence at 128, so 0 becomes -1 and 255 becomes
            // 127/128.
            for (var c = 0; c < channels; c++) sum += data[i * channels + c] - 128;
            result[i] = sum / channels / 128f;
        }
        return result;
    }

    /// <summary>
    /// Blocks of <paramref name="blockAlign"/> bytes: per channel a 4-byte header (the first sample and the step index),
    /// then the rest of the block's samples as nibbles, low nibble first (interleaved in 4-byte words for stereo).
    /// </summary>
    private static float[] Ima(string name, ReadOnlySpan<byte> data, int channels, int blockAlign, int samplesPerBlock, int factSamples)
    {
        // Also rules out a zero blockAlign, which the divisions below could not take.
        if (blockAlign <= 4 * channels) throw Bad(name, "the ADPCM block is too small");
        // Two samples per body byte, shared among the channels, plus the one in the header: 256
        // bytes give 505 in mono, 249 in stereo.
        var perBlock = (blockAlign - 4 * channels) * 2 / channels + 1;
        if (samplesPerBlock != 0 && samplesPerBlock != perBlock) throw Bad(name, "the ADPCM block size and its sample count disagree");
        var blocks = data.Length / blockAlign;
        var total = blocks * perBlock;
        if (data.Length % blockAlign > 4 * channels)
        {
            // A short last block.
            total += ((data.Length % blockAlign) - 4 * channels) * 2 / channels + 1;
            blocks++;
        }
        // The fact count can only shorten the result, cutting filler at the end of the last block;
        // a larger one is ignored.
        if (factSamples >= 0 && factSamples < total) total = factSamples;
        var result = new float[total];
        Span<int> predictor = stackalloc int[2];
        Span<int> index = stackalloc int[2];
        for (var b = 0; b < blocks; b++)
        {
            var block = data.Slice(b * blockAlign, Math.Min(blockAlign, data.Length - b * blockAlign));
            var first = b * perBlock;
            for (var c = 0; c < channels; c++)
            {
                predictor[c] = BinaryPrimitives.ReadInt16LittleEndian(block[(c * 4)..]);
                // The header byte can be up to 255, beyond the end of StepTable.
                index[c] = Math.Clamp((int)block[c * 4 + 2], 0, StepTable.Length - 1);
            }
            if (first < total)
            {
                var sum = 0f;
                for (var c = 0; c < channels; c++) sum += predictor[c];
                result[first] = sum / channels / 32768f;
            }
            var body = block[(4 * channels)..];
            var n = body.Length * 2 / channels; // samples per channel after the header
            for (var k = 0; k < n; k++)
            {
                var sum = 0f;
                for (var c = 0; c < channels; c++)
                {
                    // Mono: byte k/2. Stereo: 4-byte words alternate channels, 8 samples per word.
                    int byteAt = channels == 1 ? k >> 1 : (k / 8) * 8 + c * 4 + ((k % 8) >> 1);
                    // Even samples sit in the low half. In stereo, k = 11 of channel 1 is in byte
                    // 8 + 4 + 1 = 13, high half.
                    var nibble = (k & 1) == 0 ? body[byteAt] & 0x0F : body[byteAt] >> 4;
                    sum += Decode(nibble, ref predictor[c], ref index[c]);
                }
                var at = first + 1 + k;
                if (at >= total) break;
                result[at] = sum / channels / 32768f;
            }
        }
        return result;
    }

    /// <summary>
    /// Advances one channel by one nibble, so nibbles must be fed in order. With index 8 (step 16),
    /// nibble 5 gives 2 + 16 + 4 = 22: a predictor of 100 becomes 122 and the index 12. Nibble 13
    /// would subtract the 22.
    /// </summary>
    private static int Decode(int nibble, ref int predictor, ref int index)
    {
        var step = StepTable[index];
        var diff = step >> 3;
        if ((nibble & 4) != 0) diff += step;
        if ((nibble & 2) != 0) diff += step >> 1;
        if ((nibble & 1) != 0) diff += step >> 2;
        predictor = Math.Clamp((nibble & 8) != 0 ? predictor - diff : predictor + diff, short.MinValue, short.MaxValue);
        // Moved only after the step was used, so the change acts on the next nibble.
        index = Math.Clamp(index + IndexTable[nibble], 0, StepTable.Length - 1);
        return predictor;
    }

    /// <summary>
    /// The caller must make sure that four bytes exist at this offset.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];

    /// <summary>
    /// Returns the exception so that callers write the throw themselves, which also works as a
    /// switch arm.
    /// </summary>
    private static InvalidDataException Bad(string name, string why) => new($"sound '{name}': {why}");
}
