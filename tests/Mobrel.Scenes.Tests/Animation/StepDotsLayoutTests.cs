using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Scenes.Animation;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Scenes.Tests.Animation;

/// <summary>
/// The step counter's dots sit between Next and Start over, clear of both, at every window size and in every
/// language, for every number of steps shown as dots: a pill squeezed under the buttons hides the dots a child counts.
/// </summary>
public sealed class StepDotsLayoutTests
{
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (960, 540), (360, 640), (800, 1280) })
        {
            foreach (var language in new[] { "en", "fr", "es", "ar" }) data.Add(w, h, language);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryCountOfStepsFitsBetweenTheButtons(int width, int height, string language)
    {
        var host = new HeadlessHost();
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        Mobrel.Scenes.Strings.AppStrings.Install(host.Engine);
        host.Engine.Strings.SetLanguage(language);
        AnimationControlsParts parts = null!;
        Animator animator = null!;
        host.Open("Steps", ctx =>
        {
            var canvas = UIFactory.Canvas(ctx);
            parts = AnimationControls.BuildParts(ctx, canvas.Transform);
            animator = ctx.Create("Model").AddComponent<Animator>();
        });
        var look = host.Engine.FindObjectOfType<AnimationControlsLook>()!;
        var player = parts.Player;
        player.animator = animator;
        bool rtl = language == "ar";
        for (int count = 1; count <= AnimationControlsLook.MaxDots; count++)
        {
            player.parameterCount = count;
            player.clipIndex = 1 + count / 2;
            host.Step(2);
            string what = $"{count} steps at {width}x{height} in {language}";

            var pill = look.counterPill!.RectTransform.ScreenRect;
            Assert.True(look.counterPill.Enabled, what);
            Assert.False(Overlap(pill, Rect(parts.Next)), $"{what}: the pill {pill} runs under Next {Rect(parts.Next)}");
            Assert.False(Overlap(pill, Rect(parts.Reset)), $"{what}: the pill {pill} runs under Start over {Rect(parts.Reset)}");

            var dots = look.dots.Where(d => d.Enabled).Select(d => d.RectTransform.ScreenRect).ToList();
            Assert.Equal(count, dots.Count);
            Assert.False(parts.Counter.Enabled, what);
            for (int i = 0; i < dots.Count; i++)
            {
                Assert.True(Inside(dots[i], pill), $"{what}: dot {i} {dots[i]} is not inside the pill {pill}");
                // Big enough to see and count: at least a tenth of an inch on a phone of this window's size.
                Assert.True(dots[i].Width >= 20f * width / 1080f, $"{what}: dot {i} is only {dots[i].Width} px wide");
                for (int j = 0; j < i; j++) Assert.False(Overlap(dots[i], dots[j]), $"{what}: dots {j} and {i} overlap");
            }
            // The first step's dot starts the row on the reading side; up to four steps read as one row.
            var firstRow = dots.Where(d => MathF.Abs(d.Center.Y - dots[0].Center.Y) < 1f).ToList();
            Assert.Equal(rtl ? firstRow.Max(d => d.Center.X) : firstRow.Min(d => d.Center.X), dots[0].Center.X, 3);
            if (count <= 4) Assert.Equal(count, firstRow.Count);
        }
    }

    private static RectF Rect(Button b) => ((RectTransform)b.Transform).ScreenRect;

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
