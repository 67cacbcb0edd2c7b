using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Module.UI;

/// <summary>A row of dots under a page strip; the dot of the page shown is lit.</summary>
public sealed class PageDots : Behaviour
{
    /// <summary>The strip whose page is shown.</summary>
    public PageSwaper? pages;

    /// <summary>One image per page, in page order.</summary>
    public List<Image> dots = new();

    public Color litColor = new(1f, 0.48f, 0f);

    public Color dimColor = new(1f, 1f, 1f, 0.7f);

    protected override void Update()
    {
        if (pages is null) return;
        for (int i = 0; i < dots.Count; i++) dots[i].Color = i + 1 == pages.currentPage ? litColor : dimColor;
    }
}
