namespace Mobrel.Engine.UI;

/// <summary>Hit testing and pointer event dispatch for one event system (filled in with the UI layer).</summary>
internal sealed class UIPointerProcessor
{
    private readonly EventSystem owner;

    public UIPointerProcessor(EventSystem owner) => this.owner = owner;

    public EventSystem Owner => owner;

    public bool IsOverUI(int pointerId) => false;

    public void Process()
    {
    }
}
