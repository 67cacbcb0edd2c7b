using Mobrel.Engine.Core;

namespace Mobrel.Scenes.Sound;

/// <summary>Marks a button that plays a click of its own, so the sound board does not click for it too.</summary>
public sealed class OwnClick : Behaviour
{
}
