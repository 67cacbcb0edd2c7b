using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Audio;

/// <summary>The process' sound device, opened once on first use.</summary>
internal static class AudioDevice
{
    private static bool tried;
    private static bool ready;

    /// <summary>Opens the device if not tried yet; false when there is no sound device.</summary>
    public static bool EnsureOpen()
    {
        if (tried) return ready;
        tried = true;
        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
        return ready;
    }

    public static bool IsReady => ready;

    public static void Close()
    {
        if (ready) RL.CloseAudioDevice();
        ready = false;
        tried = false;
    }
}
