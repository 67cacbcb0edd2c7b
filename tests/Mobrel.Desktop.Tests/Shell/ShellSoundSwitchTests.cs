using Mobrel.Desktop.Tests.EndToEnd;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.Sound;

namespace Mobrel.Desktop.Tests.Shell;

/// <summary>The catalogue's sound switch: the one mute, which the word search's sound switch also works.</summary>
[Collection(ModuleStaticsCollection.Name)]
public sealed class ShellSoundSwitchTests
{
    [Fact]
    public void The_switch_mutes_everything_shows_it_and_follows_the_word_search_s_switch()
    {
        PauseMenu.ResetStatics();
        try
        {
            var rig = new ShellRig();
            SoundBoard.Install(rig.Engine, null);
            rig.PastSplash();
            var sound = (RectTransform)rig.View.sound!.Transform;
            var rect = sound.ScreenRect;
            Assert.True(rect.Width >= 48 && rect.Height >= 48, $"the switch is {rect.Width} × {rect.Height} px");
            Assert.Same(rig.View.soundOnIcon, rig.View.soundIcon!.Sprite);

            rig.Input.Tap(rect.Center);
            rig.Frames(3);
            Assert.True(PauseMenu.AudioMuted);
            Assert.Equal(0f, rig.Engine.Audio.ListenerVolume);
            Assert.Same(rig.View.soundOffIcon, rig.View.soundIcon.Sprite);

            // The word search's switch turns it back on; the catalogue shows that.
            rig.Engine.CreateObject("Pause").AddComponent<PauseMenu>().DisableGameAudio();
            rig.Frames(2);
            Assert.False(PauseMenu.AudioMuted);
            Assert.Equal(1f, rig.Engine.Audio.ListenerVolume);
            Assert.Same(rig.View.soundOnIcon, rig.View.soundIcon.Sprite);
        }
        finally
        {
            PauseMenu.ResetStatics();
        }
    }
}
