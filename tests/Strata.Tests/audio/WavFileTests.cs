/*
 * Checks the WAV encoder and the sound dump built around it. Read decodes a file at the fixed
 * offsets of a 44-byte header, asserting the header's sizes as it goes, and both the encoding test
 * and the dump test rely on it. The dump tests write into a temporary folder and also check the
 * exit code, 0 for success and 1 when the target cannot be a folder.
 */
using System.Buffers.Binary;
using System.Text;
using Strata.Platform;
using Strata.Scenes.Sound;

namespace Strata.Tests.Audio;

public class WavFileTests
{
    /// <summary>Reads back what <see cref="WavFile"/> wrote, as any WAV reader would: the format fields and the samples.</summary>
    static (int format, int channels, int rate, int bits, short[] samples) Read(byte[] bytes)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        var s = bytes.AsSpan();
        int format = BinaryPrimitives.ReadInt16LittleEndian(s[20..]), channels = BinaryPrimitives.ReadInt16LittleEndian(s[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(s[24..]), bits = BinaryPrimitives.ReadInt16LittleEndian(s[34..]);
        // Bytes per second: 8000 samples of one 16-bit channel give 16000.
        Assert.Equal(rate * channels * bits / 8, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        int size = BinaryPrimitives.ReadInt32LittleEndian(s[40..]);
        // The samples must run to the end of the file, so no further chunk may follow them.
        Assert.Equal(bytes.Length - 44, size);
        var samples = new short[size / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]);
        return (format, channels, rate, bits, samples);
    }

    /// <summary>
    /// The scale is 32767, rounded: 0.5 gives 16383.5 and becomes 16384. Only input below -1
    /// reaches -32768; exactly -1 stops at -32767.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.5f, 32767)]
    [InlineData(-1.5f, -32768)]
    public void Samples_become_16_bit_values_held_at_the_ends(float sample, short pcm) => Assert.Equal(pcm, WavFile.ToPcm16(sample));

    [Fact]
    public void A_clip_is_written_as_16_bit_mono_at_its_rate()
    {
        var clip = new AudioClip("ramp", [0f, 0.5f, -0.5f, 1f, -1f, 0.125f], 8000);
        var (format, channels, rate, bits, samples) = Read(WavFile.Encode(clip));
        Assert.Equal((1, 1, 8000, 16), (format, channels, rate, bits));
        Assert.Equal(clip.Samples.Select(WavFile.ToPcm16), samples);
    }

    [Fact]
    public void The_dump_writes_every_sound_as_a_wav_file()
    {
        using var temp = new TempFolder();
        string folder = temp.File("sounds");
        Assert.Equal(0, SoundDump.Run(folder));
        var clips = GameSounds.All;
        Assert.Equal(clips.Count, Directory.GetFiles(folder, "*.wav").Length);
        for (int i = 0; i < clips.Count; i++)
        {
            // The name depends on the clip's index as well as the clip, so the loop must follow
            // the catalog's order. Only rate and sample count are compared here.
            var (_, _, rate, _, samples) = Read(File.ReadAllBytes(Path.Combine(folder, SoundDump.FileName(i, clips[i]))));
            Assert.Equal(clips[i].SampleRate, rate);
            Assert.Equal(clips[i].Samples.Length, samples.Length);
        }
    }

    [Fact]
    public void The_dump_option_names_its_folder() => Assert.Equal("out/wav", GameOptions.Parse(["--dump-sounds", "out/wav"]).DumpSoundsDir);

    [Fact]
    public void The_dump_into_a_file_fails_with_exit_1()
    {
        using var temp = new TempFolder();
        string file = temp.File("not-a-folder");
        // A plain file now occupies the path the dump would use as its folder.
        File.WriteAllText(file, "x");
        Assert.Equal(1, SoundDump.Run(file));
    }
}
