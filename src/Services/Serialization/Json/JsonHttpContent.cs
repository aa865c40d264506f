using System.Net.Http.Headers;
using System.Text;

namespace Tavrin.Serialization.Json;

/// <summary>An HTTP body holding an object's compact JSON, UTF-8 unless told otherwise, of type "application/json".</summary>
public sealed class JsonHttpContent : StringContent
{
    public const string MediaType = "application/json";

    public JsonHttpContent(object? value)
        : this(value, null)
    {
    }

    public JsonHttpContent(object? value, Encoding? encoding)
        : base(Json.SerializeToString(value, false), encoding ?? Encoding.UTF8, MediaType)
    {
    }
}
