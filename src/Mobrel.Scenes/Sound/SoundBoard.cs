using System.Collections.Concurrent;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.Sound;

/// <summary>
/// The app's sounds and voice, for every scene: a short sound for what the child does (<see cref="SoundCue"/>) and
/// the spoken text of an instruction (<see cref="Say"/>, repeated by <see cref="Repeat"/>), in the child's
/// language. Clips come from the content folder (sounds/ and voices/, made by the content kit) and are read off the
/// main thread. Every source plays within its share of full scale, and the shares add up to no more than 1, so
/// however many play at once the mix never clips. One switch mutes everything: the word search's sound switch, the
/// same process-wide state.
/// </summary>
public sealed class SoundBoard
{
    /// <summary>Loudest sample each kind may reach, as a share of full scale; together they stay within 1.</summary>
    public const float MusicShare = 0.3f;
    public const float VoiceShare = 0.3f;
    public const float EffectShare = 0.1f;
    public const float ClickShare = 0.1f;

    /// <summary>Sounds that may play at once; a further one takes the place of the oldest.</summary>
    public const int EffectVoices = 3;

    /// <summary>Seconds a voice line waits for its clip to be read before it is dropped (it would come too late).</summary>
    public const float VoiceWaitSeconds = 2f;

    public const string ObjectName = "SoundBoard";

    /// <summary>The sum of every share: what all sources at their loudest could reach together.</summary>
    public static float Headroom => MusicShare + VoiceShare + EffectShare * EffectVoices + ClickShare;

    private readonly GameEngine engine;
    private readonly string? contentFolder;
    private readonly Dictionary<SoundCue, Task<AudioClip?>> cues = new();
    private readonly ConcurrentDictionary<string, Task<AudioClip?>> voices = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingVoice = new(StringComparer.Ordinal);
    private readonly AudioSource?[] effects = new AudioSource?[EffectVoices];
    private readonly double[] effectStarted = new double[EffectVoices];
    private AudioSource? voice;
    private SceneObject? holder;
    private (string Name, double Asked)? pendingVoice;
    private readonly bool haveVoices;

    private SoundBoard(GameEngine engine, string? contentFolder)
    {
        this.engine = engine;
        this.contentFolder = contentFolder;
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            var path = contentFolder is null ? null : Engine.Content.ContentLayout.Local(contentFolder, Engine.Content.ContentLayout.Sound(FileName(cue)));
            cues[cue] = Task.Run(() => ReadClip(path));
        }
        haveVoices = contentFolder is not null && Directory.Exists(Path.Combine(contentFolder, VoiceClipName.Folder))
            && Directory.EnumerateFiles(Path.Combine(contentFolder, VoiceClipName.Folder), "*.wav", SearchOption.AllDirectories).Any();
        if (!haveVoices)
            engine.Log.Warning("No voice clips in the content folder (the content kit makes them with espeak-ng, Debian package espeak-ng): the app runs without voice.");
    }

    /// <summary>Sets the board up for <paramref name="engine"/> (once; later calls return the same board).</summary>
    public static SoundBoard Install(GameEngine engine, string? contentFolder)
    {
        if (engine.TryGetService<SoundBoard>() is { } board) return board;
        board = new SoundBoard(engine, contentFolder);
        engine.SetService(board);
        engine.Scenes.SceneLoaded += _ => board.Ensure();
        return board;
    }

    /// <summary>The engine's board, or null where none was installed (a bare test scene): it then plays nothing.</summary>
    public static SoundBoard? Of(GameEngine engine) => engine.TryGetService<SoundBoard>();

    /// <summary>The file of a sound in the content folder's sounds/: "floor-found.wav" for <see cref="SoundCue.FloorFound"/>.</summary>
    public static string FileName(SoundCue cue) => cue switch
    {
        SoundCue.FloorFound => "floor-found.wav",
        _ => cue.ToString().ToLowerInvariant() + ".wav",
    };

    /// <summary>True while everything is silent (the word search's sound switch, or the parent's mute).</summary>
    public bool Muted
    {
        get => PauseMenu.AudioMuted;
        set
        {
            PauseMenu.AudioMuted = value;
            engine.Audio.ListenerVolume = value ? 0f : 1f;
        }
    }

    /// <summary>The key last spoken (or asked for), which <see cref="Repeat"/> says again.</summary>
    public string? LastSaid { get; private set; }

    /// <summary>The source the voice plays on (null until the board's object exists).</summary>
    public AudioSource? VoiceSource => voice;

    /// <summary>The sound sources, for tests and the mix.</summary>
    public IReadOnlyList<AudioSource?> EffectSources => effects;

    /// <summary>Plays the sound of <paramref name="cue"/> on a free source (or the oldest one).</summary>
    public void Play(SoundCue cue)
    {
        if (!Ensure()) return;
        if (!cues[cue].IsCompletedSuccessfully || cues[cue].Result is not { } clip) return;
        int slot = 0;
        for (int i = 0; i < effects.Length; i++)
        {
            if (effects[i] is { IsPlaying: false })
            {
                slot = i;
                break;
            }
            if (effectStarted[i] < effectStarted[slot]) slot = i;
        }
        var source = effects[slot]!;
        source.Stop();
        source.Clip = clip;
        source.Volume = VolumeFor(clip, EffectShare);
        effectStarted[slot] = engine.Time.UnscaledTimeExact;
        source.Play();
    }

    /// <summary>Speaks the text of <paramref name="key"/> in the child's language, once its clip is read.</summary>
    public void Say(string key)
    {
        LastSaid = key;
        if (!haveVoices || !Ensure()) return;
        var name = ClipName(key);
        if (name is null) return;
        Load(name);
        pendingVoice = (name, engine.Time.UnscaledTimeExact);
        Step();
    }

    /// <summary>Says the last line again (the speaker control).</summary>
    public void Repeat()
    {
        if (LastSaid is { } key) Say(key);
    }

    /// <summary>Starts reading the clip of <paramref name="key"/>, so it is ready when its text shows.</summary>
    public void Preload(string key)
    {
        if (haveVoices && ClipName(key) is { } name) Load(name);
    }

    /// <summary>The clip path of <paramref name="key"/>'s text in the language shown, relative to the content folder.</summary>
    public string? ClipName(string key) => VoiceClipName.For(engine.Strings.Language, engine.Strings.Get(key));

    /// <summary>Once a frame: starts a voice line whose clip has been read.</summary>
    internal void Step()
    {
        if (pendingVoice is not { } pending || voice is null) return;
        if (!voices.TryGetValue(pending.Name, out var task) || !task.IsCompleted)
        {
            if (engine.Time.UnscaledTimeExact - pending.Asked > VoiceWaitSeconds) pendingVoice = null;
            return;
        }
        pendingVoice = null;
        if (!task.IsCompletedSuccessfully || task.Result is not { } clip)
        {
            if (missingVoice.Add(pending.Name)) engine.Log.Info($"No voice clip {LogText.Quoted(pending.Name)} for that text: it shows without voice.");
            return;
        }
        if (Muted) return;
        voice.Stop();
        voice.Clip = clip;
        voice.Volume = VolumeFor(clip, VoiceShare);
        voice.Play();
    }

    /// <summary>The volume that brings <paramref name="clip"/>'s loudest sample to <paramref name="share"/> (never louder than recorded).</summary>
    public static float VolumeFor(AudioClip clip, float share)
    {
        float peak = Peak(clip);
        return peak <= share ? 1f : share / peak;
    }

    /// <summary>The clip's loudest sample.</summary>
    public static float Peak(AudioClip clip)
    {
        float peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    // The board's sources live on one object kept across scene loads.
    private bool Ensure()
    {
        if (holder is not null && SceneObject.Alive(holder)) return true;
        holder = engine.CreateObject(ObjectName);
        engine.Scenes.KeepAcrossLoads(holder);
        for (int i = 0; i < effects.Length; i++) effects[i] = holder.AddComponent<AudioSource>();
        voice = holder.AddComponent<AudioSource>();
        holder.AddComponent<SoundBoardDriver>().board = this;
        return true;
    }

    private void Load(string name)
    {
        var path = contentFolder is null ? null : Path.Combine(contentFolder, name.Replace('/', Path.DirectorySeparatorChar));
        voices.GetOrAdd(name, _ => Task.Run(() => ReadClip(path)));
    }

    private static AudioClip? ReadClip(string? path)
    {
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return WavReader.ReadFile(path);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
