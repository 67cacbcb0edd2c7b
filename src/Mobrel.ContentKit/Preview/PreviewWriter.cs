/*
 * Builds the whole set of content in memory and saves pictures of it as PNG files in subfolders by
 * kind: labels, models, pages and sprites. Write goes through the AR items, the frog and its
 * board, the colouring pages and the puzzle pictures in turn. Models are built to GLB bytes,
 * parsed back and drawn by ModelRenderer, so the pictures show the exported data. Its two local
 * functions do the saving and collect the relative names that it returns.
 */
using Mobrel.ContentKit.Colouring;
using Mobrel.ContentKit.Frog;
using Mobrel.ContentKit.Generation;
using Mobrel.ContentKit.Imaging;
using Mobrel.ContentKit.Puzzle;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Mobrel.ContentKit.Preview;

/// <summary>
/// Writes pictures of the content for people to look at: every page (as printed and as a child might colour it),
/// every puzzle picture, every label, and every model in each of its animation states.
/// </summary>
public static class PreviewWriter
{
    /// <summary>
    /// Returns paths relative to the folder, in the order written. Files of the same name are
    /// replaced, and others already in the folder stay.
    /// </summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        var written = new List<string>();
        void Save(string relative, byte[] png)
        {
            var path = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, png);
            written.Add(relative);
        }
        // Takes over the bitmap and disposes it once encoded, so a caller must not use it
        // afterwards.
        void SaveBitmap(string relative, SKBitmap bitmap)
        {
            Save(relative, PngEncoder.Encode(bitmap));
            bitmap.Dispose();
        }

        foreach (var item in ContentSet.ArItems)
        {
            var model = item.Build();
            foreach (var (code, png) in model.LabelImages)
                Save($"labels/{item.Key}_{code}.png", png);
            var root = ModelRoot.ParseGLB(model.Glb);
            // A model without a controller has no states to show: it gets one picture in its rest
            // pose, and the continue skips the pictures per language as well.
            if (model.Controller is null)
            {
                SaveBitmap($"models/{item.Key}.png", ModelRenderer.Render(root, null, 0));
                continue;
            }
            foreach (var state in model.Controller.States)
            {
                // Single makes a state whose clip is missing or named twice stop the run with an
                // exception instead of leaving out a picture.
                var clip = root.LogicalAnimations.Single(a => a.Name == state.Clip);
                // A step's end pose is what the child sees after pressing next; a looping state is shown mid-way.
                var time = state.Loop ? clip.Duration * 0.4f : clip.Duration;
                SaveBitmap($"models/{item.Key}_state{state.Name}_{clip.Name}.png", ModelRenderer.Render(root, clip, time, "en"));
            }
            // The language only selects which slot of the "Plane" nodes is drawn, so these
            // pictures share the rest pose and the view.
            foreach (var code in Items.Languages.Codes)
                SaveBitmap($"models/{item.Key}_label_{code}.png", ModelRenderer.Render(root, null, 0, code, 384));
        }

        var (frogGlb, controller) = FrogModel.Build();
        var frog = ModelRoot.ParseGLB(frogGlb);
        var board = ModelRoot.ParseGLB(FrogBoard.Build());
        // Moves the frog one row along Z, while the board stays at the origin.
        var onRow1 = System.Numerics.Matrix4x4.CreateTranslation(0, 0, FrogBoard.RowSpacing);
        foreach (var state in controller.States)
        {
            var clip = frog.LogicalAnimations.Single(a => a.Name == state.Clip);
            // Both pictures of a state use the same moment, just past the middle of the clip, so
            // they can be compared directly.
            SaveBitmap($"models/frog_{state.Name}.png", ModelRenderer.Render(frog, clip, clip.Duration * 0.55f, viewFrom: new(1f, 0.6f, 0.8f)));
            // On the board, from the side: the hop's arc over the pads shows where it lands.
            SaveBitmap($"models/frog_{state.Name}_onboard.png", ModelRenderer.Render(
                [(board, null, 0, System.Numerics.Matrix4x4.Identity), (frog, clip, clip.Duration * 0.55f, onRow1)], viewFrom: new(1f, 0.5f, 0.15f)));
        }
        SaveBitmap("models/frogboard.png", ModelRenderer.Render(board, null, 0, viewFrom: new(0.6f, 0.8f, 0.5f)));

        foreach (var page in ContentSet.ColouringPages)
        {
            // The page's bitmap stays alive for the whole pass because the colouring starts from
            // it after the plain PNG is made.
            using var bitmap = page.PageBitmap();
            var png = PngEncoder.Encode(bitmap);
            Save($"pages/{page.Name}.png", png);
            var coloured = FloodFill.Colour(bitmap, page.ExampleColouring);
            var colouredPng = PngEncoder.Encode(coloured);
            coloured.Dispose();
            Save($"pages/{page.Name}_coloured.png", colouredPng);
            // The page's model is built twice, once from each PNG, so that plain and coloured can
            // be compared from the same viewpoint.
            var plain = ModelRoot.ParseGLB(page.BuildModel(png).Glb);
            var painted = ModelRoot.ParseGLB(page.BuildModel(colouredPng).Glb);
            SaveBitmap($"models/{page.Name}.png", ModelRenderer.Render(plain, null, 0, viewFrom: new(0.3f, 0.5f, 1f)));
            SaveBitmap($"models/{page.Name}_coloured.png", ModelRenderer.Render(painted, null, 0, viewFrom: new(0.3f, 0.5f, 1f)));
            SaveBitmap($"models/{page.Name}_coloured_side.png", ModelRenderer.Render(painted, null, 0, viewFrom: new(-1f, 0.4f, 0.3f)));
        }

        // Only the key is needed here, as Png finds the picture by it.
        foreach (var (key, _) in PuzzlePictures.All)
            Save($"sprites/{key}.png", PuzzlePictures.Png(key));
        return written;
    }
}
