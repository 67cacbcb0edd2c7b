using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Content;

/// <summary>Picks a language plane's material: the first, in slot order, whose lower-cased name holds the code.</summary>
public static class LanguageMaterial
{
    /// <summary>The chosen material, or null when no name holds <paramref name="code"/>. Empty slots are skipped.</summary>
    public static Material? Choose(IReadOnlyList<Material?> materials, string code)
    {
        var wanted = code.ToLowerInvariant();
        foreach (var m in materials)
        {
            if (m is null) continue;
            if (m.Name.ToLowerInvariant().Contains(wanted, StringComparison.Ordinal)) return m;
        }
        return null;
    }
}
