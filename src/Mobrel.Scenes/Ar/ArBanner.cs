namespace Mobrel.Scenes.Ar;

/// <summary>The two lines of an AR scene's banner: what the child can do now, and what is still being made.</summary>
public sealed record ArBanner(string Title, string Body);
