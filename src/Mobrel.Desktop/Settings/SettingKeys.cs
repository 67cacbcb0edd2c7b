/*
 * Declares each setting once as a key, from which settings files, warnings and typed properties
 * take its name and kind. The two lookups and the printed settings summary go through the list of
 * keys, so a key missing from it is unknown to a settings file even though its field exists.
 */
namespace Mobrel.Desktop.Settings;

/// <summary>Every setting the desktop app reads (docs/settings.md describes them).</summary>
public static class SettingKeys
{
    /// <summary>
    /// If this or either of the next two addresses is unset, the embedded dev services are started
    /// to fill the gap.
    /// </summary>
    public static readonly SettingKey ContentStoreUrl = new("ContentStoreUrl", "MOBREL_CONTENT_STORE_URL", "--content-store-url", SettingKind.Url);
    public static readonly SettingKey ColoringStoreUrl = new("ColoringStoreUrl", "MOBREL_COLORING_STORE_URL", "--coloring-store-url", SettingKind.Url);
    public static readonly SettingKey QuizBaseUrl = new("QuizBaseUrl", "MOBREL_QUIZ_BASE_URL", "--quiz-base-url", SettingKind.Url);
    public static readonly SettingKey QuizId = new("QuizId", "MOBREL_QUIZ_ID", "--quiz-id", SettingKind.Text);
    /// <summary>
    /// Being secret, it is described only as "(set)" or "(unset)".
    /// </summary>
    public static readonly SettingKey QuizToken = new("QuizToken", "MOBREL_QUIZ_TOKEN", "--quiz-token", SettingKind.Text, Secret: true);
    public static readonly SettingKey ContentFolder = new("ContentFolder", "MOBREL_CONTENT_FOLDER", "--content-folder", SettingKind.Folder);
    public static readonly SettingKey Language = new("Language", "MOBREL_LANGUAGE", "--language", SettingKind.Text);
    public static readonly SettingKey ArServicesPackageName = new("ArServicesPackageName", "MOBREL_AR_SERVICES_PACKAGE_NAME", "--ar-services-package-name", SettingKind.Text);
    public static readonly SettingKey PhoneArServicesPackageName = new("PhoneArServicesPackageName", "MOBREL_PHONE_AR_SERVICES_PACKAGE_NAME", "--phone-ar-services-package-name", SettingKind.Text);
    /// <summary>
    /// Only "false" turns this off, so unset counts as installed; the next two flags need "true" to
    /// be on.
    /// </summary>
    public static readonly SettingKey ArServicesInstalled = new("ArServicesInstalled", "MOBREL_AR_SERVICES_INSTALLED", "--ar-services-installed", SettingKind.Flag);
    public static readonly SettingKey Emulation = new("Emulation", "MOBREL_EMULATION", "--emulation", SettingKind.Flag);
    public static readonly SettingKey ShowHud = new("ShowHud", "MOBREL_SHOW_HUD", "--show-hud", SettingKind.Flag);
    public static readonly SettingKey Seed = new("Seed", "MOBREL_SEED", "--seed", SettingKind.Integer);

    public static readonly SettingKey CacheMegabytes = new("CacheMegabytes", "MOBREL_CACHE_MEGABYTES", "--cache-megabytes", SettingKind.Count);

    /// <summary>
    /// Must stay below the keys: static fields are initialised in textual order, so a key declared
    /// later would be null here.
    /// </summary>
    public static readonly IReadOnlyList<SettingKey> All =
        [ContentStoreUrl, ColoringStoreUrl, QuizBaseUrl, QuizId, QuizToken, ContentFolder, Language, ArServicesPackageName, PhoneArServicesPackageName, ArServicesInstalled, Emulation, ShowHud, CacheMegabytes, Seed];

    /// <summary>
    /// Letter case is ignored, so "seed" and "Seed" in one file count as the same setting given
    /// twice. Null means unknown.
    /// </summary>
    public static SettingKey? ByName(string name) =>
        All.FirstOrDefault(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Unlike names, options must match exactly: "--Seed" finds nothing.
    /// </summary>
    public static SettingKey? ByOption(string option) =>
        All.FirstOrDefault(k => string.Equals(k.Option, option, StringComparison.Ordinal));
}
