namespace Mobrel.Engine.Raylib.UI;

/// <summary>One laid-out line: its code points and its width in pixels.</summary>
internal readonly record struct TextLine(int[] Codepoints, float Width);
