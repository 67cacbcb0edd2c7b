using System.Reflection;
using Mobrel.Engine.Core;

namespace Mobrel.Scenes.Strings;

/// <summary>
/// The app's string tables (en.json, fr.json, es.json, ar.json beside this file, embedded in the assembly): every
/// text a child sees, by key. Every key must exist in every language (a test checks it).
/// </summary>
public static class AppStrings
{
    public static readonly string[] Languages = ["en", "fr", "es", "ar"];

    private sealed class Installed;

    /// <summary>Loads the tables into the engine once; later calls do nothing.</summary>
    public static void Install(GameEngine engine)
    {
        if (engine.TryGetService<Installed>() is not null) return;
        foreach (var language in Languages) engine.Strings.LoadJson(language, Read(language));
        engine.SetService(new Installed());
    }

    /// <summary>The raw JSON of one language's table.</summary>
    public static string Read(string language)
    {
        var asm = typeof(AppStrings).Assembly;
        var name = $"Mobrel.Scenes.Strings.{language}.json";
        using var s = asm.GetManifestResourceStream(name) ?? throw new InvalidOperationException($"String table {name} is not embedded.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
