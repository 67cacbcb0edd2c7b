using Mobrel.ContentKit.Animation;

namespace Mobrel.ContentKit.Items;

/// <summary>A built model: its GLB, its controller (if it is animated) and its label pictures by language.</summary>
public sealed record ArModel(byte[] Glb, AnimatorController? Controller, IReadOnlyDictionary<string, byte[]> LabelImages);
