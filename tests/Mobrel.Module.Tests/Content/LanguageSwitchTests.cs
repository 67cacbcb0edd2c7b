/*
 * Checks how ContentController reduces the materials of label planes to one language, and which
 * objects it takes for planes. SearchForPlaneChildren fills planeChildren and
 * ChangeMaterialLanguage works from that list, so the search has to run first; the Plane helper
 * does this for the language tests. Everything is built directly on a GameEngine, with no host,
 * store or frames stepped.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Content;

namespace Mobrel.Module.Tests.Content;

public sealed class LanguageSwitchTests
{
    /// <summary>
    /// A null name becomes an empty material slot. The controller's own name does not contain
    /// "Plane", so the search from its transform finds just the LabelPlane.
    /// </summary>
    private static (ContentController Controller, MeshRenderer Renderer) Plane(params string?[] materials)
    {
        var engine = new GameEngine();
        var controller = engine.CreateObject("ContentController").AddComponent<ContentController>();
        var plane = engine.CreateObject("LabelPlane", controller.Transform);
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.Materials = materials.Select(m => m is null ? null : new Material(m)).ToList();
        controller.SearchForPlaneChildren(controller.Transform);
        return (controller, renderer);
    }

    [Theory]
    [InlineData(new[] { "label_en", "label_fr" }, "en", new[] { "label_en" })]
    [InlineData(new[] { "label_en", "label_fr" }, "fr", new[] { "label_fr" })]
    [InlineData(new[] { "label_en", "label_fr" }, "FR", new[] { "label_fr" })]
    [InlineData(new[] { "Label_EN", "Label_FR" }, "fr", new[] { "Label_FR" })]
    [InlineData(new[] { "french_fr", "label_fr" }, "fr", new[] { "french_fr" })]
    [InlineData(new[] { "label_es", "label_en" }, "en", new[] { "label_en" })]
    [InlineData(new[] { "label_sea", "label_es" }, "ea", new[] { "label_sea" })]
    [InlineData(new[] { "tender", "label_en" }, "en", new[] { "tender" })]
    [InlineData(new[] { "label_en", "label_fr" }, "de", new[] { "label_en", "label_fr" })]
    [InlineData(new[] { "label_en", "label_fr" }, "", new[] { "label_en" })]
    [InlineData(new[] { "label_en", "label_fr", "label_fr2" }, "fr", new[] { "label_fr" })]
    public void TheFirstMaterialWhoseLowerCasedNameHoldsTheCodeIsKept(string[] materials, string code, string[] expected)
    {
        var (controller, renderer) = Plane(materials);
        // The code may match anywhere in the name: "tender" is kept for "en" because it contains
        // those letters, ahead of label_en. "FR" finds label_fr, so the case of the code does not
        // matter either. "de" matches neither name and leaves both materials in place.
        controller.ChangeMaterialLanguage(code);
        Assert.Equal(expected, renderer.Materials.Select(m => m!.Name));
    }

    [Fact]
    public void NoLanguageLeavesEveryMaterial()
    {
        var (controller, renderer) = Plane("label_en", "label_fr");
        controller.ChangeMaterialLanguage(null);
        Assert.Equal(["label_en", "label_fr"], renderer.Materials.Select(m => m!.Name));
    }

    [Fact]
    public void EmptySlotsAndPlanesWithoutRendererAreSkipped()
    {
        var (controller, renderer) = Plane(null, "label_fr");
        controller.Engine.CreateObject("Plane without renderer", controller.Transform);
        // The helper has already run one search, so the list is emptied before the second. The
        // count of 2 below then stands for LabelPlane and the plane without a renderer.
        controller.planeChildren.Clear();
        controller.SearchForPlaneChildren(controller.Transform);
        controller.ChangeMaterialLanguage("fr");
        Assert.Equal(2, controller.planeChildren.Count);
        Assert.Equal(["label_fr"], renderer.Materials.Select(m => m!.Name));
    }

    [Fact]
    public void PlaneSearchIsDepthFirstParentFirstInChildOrderAndCaseSensitive()
    {
        var engine = new GameEngine();
        var root = engine.CreateObject("PlaneRoot");
        var a = engine.CreateObject("A", root.Transform);
        engine.CreateObject("LabelPlane1", a.Transform);
        // Lies beneath "Deep", whose own name does not match, so the search has to descend through
        // objects it does not collect.
        var deep = engine.CreateObject("Plane", engine.CreateObject("Deep", a.Transform).Transform);
        engine.CreateObject("airplane", root.Transform);
        engine.CreateObject("PLANE", root.Transform);
        var b = engine.CreateObject("SignPlane", root.Transform);
        engine.CreateObject("PlaneChild", b.Transform);
        var inactive = engine.CreateObject("HiddenPlane", root.Transform);
        inactive.SetActive(false);
        _ = deep;

        var controller = engine.CreateObject("ContentController").AddComponent<ContentController>();
        controller.SearchForPlaneChildren(root.Transform);

        // The starting object is included and so is the inactive one. "airplane" and "PLANE" are
        // missing because neither contains "Plane" in that exact case.
        Assert.Equal(["PlaneRoot", "LabelPlane1", "Plane", "SignPlane", "PlaneChild", "HiddenPlane"], controller.planeChildren.Select(p => p.Name));
    }
}
