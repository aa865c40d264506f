namespace Kestle;

/// <summary>A character model bent by its animator, drawn with its material.</summary>
public sealed class SkinnedMeshRenderer : Renderer;
