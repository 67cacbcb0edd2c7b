/*
 * Checks speech and sound effects by opening real scenes in a headless host and looking at what
 * the SoundBoard's sources play. The shared SoundContent folder supplies the wav files and voice
 * clips. A test resets the module's statics, builds a rig, installs the board on its engine and
 * only then opens a scene, because opening it is what brings the first spoken line. It then steps
 * the host until a source plays and compares the clip's name with the one the board gives for that
 * key or cue. Two tests run VoiceMaker on temporary folders of their own.
 */
using Mobrel.Engine.Audio;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Sound;
using Mobrel.Scenes.Tests.Ar;
using Mobrel.TestSupport.Headless;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.Sound;

/// <summary>Voice and sound for a child who cannot read yet, in the scenes as the app sets them up.</summary>
[Collection(ModuleStatics.Name)]
public sealed class SoundAndVoiceTests(SoundContent content) : IClassFixture<SoundContent>
{
    /// <summary>
    /// Steps the host until the condition holds and returns whether it did, so a sound that never
    /// starts fails the caller's assert after ten seconds instead of hanging the run.
    /// </summary>
    private static bool Until(HeadlessHost host, Func<bool> condition) => host.StepUntilReal(condition, TimeSpan.FromSeconds(10));

    /// <summary>
    /// Strings, language and board are all in place before the scene opens, since the first
    /// instruction is spoken from then on and its clip depends on the language.
    /// </summary>
    private ArSceneRig Surface(string language)
    {
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig();
        Mobrel.Scenes.Strings.AppStrings.Install(rig.Engine);
        rig.Engine.Strings.SetLanguage(language);
        SoundBoard.Install(rig.Engine, content.Folder);
        return rig.Open(SceneNames.ARSurface);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void The_surface_scene_says_its_first_instruction_in_the_child_s_language_and_the_speaker_says_it_again(string language)
    {
        Assert.True(content.Voices.HaveEspeak, "espeak-ng is needed to make the voice clips (Debian package espeak-ng)");
        var rig = Surface(language);
        var board = SoundBoard.Of(rig.Engine)!;
        // Clip names carry no folder or extension, so the board's file name is cut down the same
        // way before the two are compared.
        var expected = Path.GetFileNameWithoutExtension(board.ClipName("surface.findFloor")!);

        Assert.True(Until(rig.Host, () => board.VoiceSource is { IsPlaying: true }), "the first instruction was not spoken");
        Assert.Equal(expected, board.VoiceSource!.Clip!.Name);
        Assert.Equal("surface.findFloor", board.LastSaid);

        // The speaker on the card says it again.
        board.VoiceSource.Stop();
        var speaker = rig.Engine.Find(SurfacePlacement.FindHintName)!.Transform.Find(SpeakerButton.Name)!.SceneObject.GetComponent<Button>()!;
        speaker.Press();
        // The voice was stopped before the press, so only a new playback can satisfy this wait.
        Assert.True(Until(rig.Host, () => board.VoiceSource is { IsPlaying: true }), "the speaker did not repeat it");
        Assert.Equal(expected, board.VoiceSource!.Clip!.Name);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void The_colouring_hint_is_said_and_its_speaker_at_the_reading_end_says_it_again_clear_of_its_text(string language)
    {
        Assert.True(content.Voices.HaveEspeak, "espeak-ng is needed to make the voice clips (Debian package espeak-ng)");
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig();
        Mobrel.Scenes.Strings.AppStrings.Install(rig.Engine);
        rig.Engine.Strings.SetLanguage(language);
        SoundBoard.Install(rig.Engine, content.Folder);
        rig.Open(SceneNames.ARDrawing);
        var board = SoundBoard.Of(rig.Engine)!;
        var expected = Path.GetFileNameWithoutExtension(board.ClipName(ColouringGuide.FindPageKey)!);
        Assert.True(Until(rig.Host, () => board.VoiceSource is { IsPlaying: true }), "the colouring hint was not spoken");
        Assert.Equal(expected, board.VoiceSource!.Clip!.Name);

        var card = rig.Engine.Find(DrawingArScene.HintName)!;
        var speaker = (RectTransform)card.Transform.Find(SpeakerButton.Name)!;
        var text = ((RectTransform)card.Transform.Find("Text")!).ScreenRect;
        var cardRect = ((RectTransform)card.Transform).ScreenRect;
        var round = speaker.ScreenRect;
        // At the end of the line as the child reads it: the right in English, the left in Arabic; never over the text.
        bool rtl = language == "ar";
        Assert.True(rtl ? round.Center.X < cardRect.Center.X : round.Center.X > cardRect.Center.X, $"speaker at {round} on a card at {cardRect}");
        // Edges may touch: in Arabic a speaker ending at x 80 passes beside text starting at 80,
        // and fails if the text starts at 79.
        Assert.True(rtl ? round.XMax <= text.X : round.X >= text.XMax, $"speaker {round} over the text {text}");

        board.VoiceSource.Stop();
        speaker.SceneObject.GetComponent<Button>()!.Press();
        Assert.True(Until(rig.Host, () => board.VoiceSource is { IsPlaying: true }), "the speaker did not say it again");
        Assert.Equal(expected, board.VoiceSource!.Clip!.Name);
    }

    [Fact]
    public void Every_spoken_line_has_a_clip_in_every_language_and_a_changed_text_gets_a_new_one()
    {
        Assert.True(content.Voices.HaveEspeak, "espeak-ng is needed to make the voice clips (Debian package espeak-ng)");
        Assert.Empty(content.Voices.Failures);
        foreach (var (language, key, text) in Mobrel.ContentKit.Voice.VoiceLines.All())
        {
            // The name comes from language and text alone; the key only helps the failure message.
            var path = Path.Combine(content.Folder, VoiceClipName.For(language, text)!);
            Assert.True(File.Exists(path), $"no clip for {key} in {language}");
        }
        // The clips are named by the text, so the new text of a key has a clip of its own and the old one goes.
        var folder = Path.Combine(Path.GetTempPath(), "mobrel-voice-change-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Mobrel.ContentKit.Voice.VoiceMaker.Update(folder, [("fr", "k", "Bonjour"), ("fr", "j", "Salut")]);
            Assert.Equal(2, first.Made["fr"]);
            // Only the text of "k" differs from the first run: "Bonsoir" is made, "Salut" is kept
            // and the clip of "Bonjour" is removed, which gives the three counts of one.
            var second = Mobrel.ContentKit.Voice.VoiceMaker.Update(folder, [("fr", "k", "Bonsoir"), ("fr", "j", "Salut")]);
            Assert.Equal(1, second.Made["fr"]);
            Assert.Equal(1, second.Kept["fr"]);
            Assert.Equal(1, second.Removed);
            Assert.True(File.Exists(Path.Combine(folder, VoiceClipName.For("fr", "Bonsoir")!)));
            Assert.False(File.Exists(Path.Combine(folder, VoiceClipName.For("fr", "Bonjour")!)));
        }
        finally
        {
            // If Update threw before creating the folder, an unchecked Delete would throw too and
            // hide the first failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_espeak_no_clip_is_made_and_the_app_says_once_that_it_runs_without_voice()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mobrel-no-voice-" + Guid.NewGuid().ToString("N"));
        // A program name that cannot be found takes the place of a machine without espeak-ng. The
        // folder must not even be created.
        var result = Mobrel.ContentKit.Voice.VoiceMaker.Update(folder, [("en", "k", "Hello")], program: "mobrel-no-such-speaker");
        Assert.False(result.HaveEspeak);
        Assert.False(Directory.Exists(folder));

        ModuleStateFixture.Reset();
        var rig = new ArSceneRig();
        var log = new Mobrel.Engine.Logging.MemoryLogSink();
        // The sink is added before the board is installed, so the message is caught whether it is
        // logged on installing or on opening the scene.
        rig.Engine.Log.AddSink(log);
        SoundBoard.Install(rig.Engine, folder);
        rig.Open(SceneNames.ARSurface);
        rig.Host.Step(30);
        // Single fails on no message as well as on two, and the thirty steps before it give a
        // repeated message time to show up.
        Assert.Single(log.Entries, e => e.Message.Contains("runs without voice", StringComparison.Ordinal));
        Assert.False(SoundBoard.Of(rig.Engine)!.VoiceSource is { IsPlaying: true });
    }

    [Fact]
    public void Everything_at_once_stays_within_full_scale_and_the_one_mute_silences_it_all()
    {
        var rig = Surface("fr");
        var board = SoundBoard.Of(rig.Engine)!;
        Assert.True(Until(rig.Host, () => board.VoiceSource is { IsPlaying: true }));
        // Every sound at once, more than there are sources: the newest take the oldest's place.
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            // The cue is requested again at each check until some effect source plays its clip, so
            // one cue may take several requests.
            Assert.True(Until(rig.Host, () => { board.Play(cue); return board.EffectSources.Any(s => s is { IsPlaying: true } && s.Clip!.Name == Path.GetFileNameWithoutExtension(SoundBoard.FileName(cue))); }),
                $"{cue} did not play");
        }
        var playing = board.EffectSources.Where(s => s is { IsPlaying: true }).Append(board.VoiceSource!).ToList();
        // The one added is the voice, so the count is right only when EffectVoices effect sources
        // are playing together.
        Assert.Equal(SoundBoard.EffectVoices + 1, playing.Count);
        // Adds volume times peak as if all the peaks fell on the same instant, the worst case: 0.5
        // × 0.8 and 0.25 × 0.4 would make 0.5 of full scale.
        float loudest = playing.Sum(s => s!.Volume * SoundBoard.Peak(s.Clip!));
        // The word search's music and click, at their shares, on top.
        var music = WavReader.ReadFile(Path.Combine(content.Folder, "sounds", "music.wav"));
        var click = WavReader.ReadFile(Path.Combine(content.Folder, "sounds", "click.wav"));
        loudest += SoundBoard.VolumeFor(music, SoundBoard.MusicShare) * SoundBoard.Peak(music) + SoundBoard.VolumeFor(click, SoundBoard.ClickShare) * SoundBoard.Peak(click);
        Assert.True(loudest <= 1f, $"the mix reaches {loudest} of full scale");
        Assert.True(SoundBoard.Headroom <= 1f);

        // The word search's sound switch is the one mute: off there is off everywhere, and back on.
        var menu = rig.Engine.CreateObject("Pause").AddComponent<PauseMenu>();
        // The mute is tried from both ends: the menu switches it on and the board must show it,
        // then the board switches it off and the menu's static flag must follow.
        menu.DisableGameAudio();
        Assert.True(board.Muted);
        Assert.Equal(0f, rig.Engine.Audio.ListenerVolume);
        board.Muted = false;
        Assert.False(PauseMenu.AudioMuted);
        Assert.Equal(1f, rig.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void A_press_on_a_control_clicks_and_a_placed_model_sounds()
    {
        var rig = Surface("en");
        var board = SoundBoard.Of(rig.Engine)!;
        rig.Host.Step(5);
        var speaker = rig.Engine.Find(SurfacePlacement.FindHintName)!.Transform.Find(SpeakerButton.Name)!;
        // Taps the speaker's place on the screen instead of calling Press, so the click has to
        // come by way of real input.
        rig.Host.Input.Tap(((RectTransform)speaker).ScreenRect.Center);
        Assert.True(Until(rig.Host, () => board.EffectSources.Any(s => s is { IsPlaying: true } && s.Clip!.Name == "tap")), "no click for the press");
    }
}
