namespace Kestle;

/// <summary>A solid model in the scene, drawn with its material.</summary>
public sealed class MeshRenderer : Renderer;
