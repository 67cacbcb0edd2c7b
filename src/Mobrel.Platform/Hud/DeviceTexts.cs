using Mobrel.Engine.Core;

namespace Mobrel.Platform.Hud;

/// <summary>
/// The simulated phone's own words from the app's string tables, in the language shown. The device also runs
/// without the app's tables (its own tests, tools): then it says the English text it was built with.
/// </summary>
internal static class DeviceTexts
{
    public static string Get(GameEngine engine, string key, string english) =>
        engine.Strings.Has(key) ? engine.Strings.Get(key) : english;

    public static string Format(GameEngine engine, string key, string english, params object?[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(engine, key, english), args);
}
