using Mobrel.Engine.Core;
using Mobrel.Module.Content;
using Mobrel.TestSupport.Headless;
using Mobrel.TestSupport.Waiting;

namespace Mobrel.Module.Tests.Content;

/// <summary>A headless engine with a scene holding a downloader, stepped until real transfers finish.</summary>
internal sealed class ContentRig
{
    public static readonly TimeSpan Patience = Poll.Patience;

    public readonly HeadlessHost Host = new();
    public API Api = null!;
    public SceneObject Parent = null!;
    public readonly List<SceneObject> Arrived = new();
    public int Failures;

    public ContentRig(string storeUrl, string scene = "Content scene", Action<Engine.Scenes.SceneContext>? more = null)
    {
        Host.Engine.SetService(new Mobrel.Module.Bridge.DeploymentSettings { ContentStoreUrl = storeUrl });
        Host.Open(scene, ctx =>
        {
            Api = ctx.Create("API").AddComponent<API>();
            Parent = ctx.Create("Parent");
            more?.Invoke(ctx);
        });
    }

    public GameEngine Engine => Host.Engine;

    public IReadOnlyList<string> Log => Host.LogSink.Messages;

    public void Fetch(string key) => Api.GetBundleObject(key, o => Arrived.Add(o), Parent.Transform, () => Failures++);

    /// <summary>Steps until the condition holds (real I/O runs meanwhile); fails the test on timeout.</summary>
    public void Until(Func<bool> condition)
    {
        Host.Until(condition);
        Host.Step();
    }
}
