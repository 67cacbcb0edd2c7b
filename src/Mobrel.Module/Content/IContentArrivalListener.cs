namespace Mobrel.Module.Content;

/// <summary>Something (the animation player) that waits until the content controller says a model is there.</summary>
public interface IContentArrivalListener
{
    /// <summary>Set true by the content controller when a model arrives.</summary>
    bool isContentLoaded { get; set; }
}
