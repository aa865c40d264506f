using System.Text;

namespace Kestle;

/// <summary>Any content file as text and bytes; loaded with <c>Resources.Load&lt;TextAsset&gt;("Core/config")</c>.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] bytes;

    /// <summary>A text asset made at run time from <paramref name="text"/> (stored as UTF-8).</summary>
    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    internal TextAsset(byte[] content, string name, string assetPath)
    {
        bytes = content;
        // UTF-8 with or without a byte order mark.
        Text = new UTF8Encoding(false).GetString(content.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? content.AsSpan(3) : content);
        Name = name;
        AssetPath = assetPath;
    }

    /// <summary>The content as UTF-8 text.</summary>
    public string Text { get; }

    /// <summary>The content's bytes, unchanged.</summary>
    public ReadOnlySpan<byte> Bytes => bytes;

    /// <summary>The path it was loaded from ("Core/config"), or null when made at run time.</summary>
    public string? AssetPath { get; }

    public override string ToString() => Text;
}
