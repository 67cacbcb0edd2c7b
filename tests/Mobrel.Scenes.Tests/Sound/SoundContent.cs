using Mobrel.ContentKit.Sounds;
using Mobrel.ContentKit.Voice;

namespace Mobrel.Scenes.Tests.Sound;

/// <summary>
/// A content folder with the content kit's sounds and the voice clips of every spoken line, made once for the test
/// run: the sounds by its synthesiser, the voices by espeak-ng, as the build makes them.
/// </summary>
public sealed class SoundContent : IDisposable
{
    public SoundContent()
    {
        Folder = Path.Combine(Path.GetTempPath(), "mobrel-sound-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "sounds"));
        foreach (var (file, make) in EffectSynth.All) File.WriteAllBytes(Path.Combine(Folder, "sounds", file), WavWriter.Mono16(make(), EffectSynth.SampleRate));
        File.WriteAllBytes(Path.Combine(Folder, "sounds", "click.wav"), WavWriter.Mono16(SoundSynth.Click(), SoundSynth.SampleRate));
        File.WriteAllBytes(Path.Combine(Folder, "sounds", "music.wav"), WavWriter.Mono16(SoundSynth.Music(), SoundSynth.SampleRate));
        Voices = VoiceMaker.Update(Folder, VoiceLines.All());
    }

    public string Folder { get; }

    public VoiceMaker.Result Voices { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
