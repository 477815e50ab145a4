using Strata.Platform;

namespace Strata.Scenes.Sound;

/// <summary>The --dump-sounds option: writes every clip as a WAV file to listen to or measure.</summary>
public static class SoundDump
{
    /// <summary>Writes NN-name.wav for each clip into the folder; returns the exit code.</summary>
    public static int Run(string folder) => FolderDump.Run(folder, "the sounds", () =>
    {
        var clips = GameSounds.All;
        for (int i = 0; i < clips.Count; i++)
            WavFile.Write(Path.Combine(folder, FileName(i, clips[i])), clips[i]);
        return $"wrote {clips.Count} sounds to {Path.GetFullPath(folder)}";
    });

    public static string FileName(int index, AudioClip clip) => $"{index + 1:00}-{clip.Name}.wav";
}
