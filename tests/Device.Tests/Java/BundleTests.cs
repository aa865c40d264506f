/*
 * Checks android.os.Bundle through JavaObject calls by method name: typed puts and gets, defaults,
 * replacement and null keys. Each test works on its own phone, which supplies the Java VM that the
 * bundle lives in.
 */
using Device.Java;
using Device.Tests.Fakes;

namespace Device.Tests.Java;

public sealed class BundleTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public void Dispose() => phone.Dispose();

    /// <summary>
    /// Each name completes both "put" and "get". The long is 2 to the power 40, too big for an int,
    /// so a value cut to 32 bits would be noticed.
    /// </summary>
    public static TheoryData<string, object> TypedValues => new()
    {
        { "Boolean", true },
        { "Int", 42 },
        { "Long", 1L << 40 },
        { "Float", 0.25f },
        { "Double", 2.5 },
        { "String", "gold" },
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void EachTypedPutIsReadBackByItsGetAndOnlyByIt(string type, object value)
    {
        using var bundle = new JavaObject("android.os.Bundle");
        bundle.Call("put" + type, "key", value);

        Assert.Equal(value, Get(bundle, type));
        Assert.True(bundle.Call<bool>("containsKey", "key"));
        // Another type's get answers its default, as the platform does.
        var other = type == "Int" ? "Long" : "Int";
        // The cast keeps the zeros boxed as int and long. Without it both would become long, and
        // the int answer would not equal it.
        Assert.Equal(other == "Int" ? (object)0 : 0L, Get(bundle, other));
    }

    [Fact]
    public void GetsWithADefaultAnswerItForMissingKeysAndNullTexts()
    {
        using var bundle = new JavaObject("android.os.Bundle");
        // A null text is still an entry: it counts in size, yet the get with a default answers the
        // default for it.
        bundle.Call("putString", "empty", null);

        Assert.Equal(7, bundle.Call<int>("getInt", "missing", 7));
        Assert.Equal("fallback", bundle.Call<string>("getString", "empty", "fallback"));
        Assert.Null(bundle.Call<string>("getString", "empty"));
        Assert.Equal(1, bundle.Call<int>("size"));
    }

    [Fact]
    public void APutOverAKeyReplacesItsValue()
    {
        using var bundle = new JavaObject("android.os.Bundle");
        bundle.Call("putInt", "level", 1);
        bundle.Call("putString", "level", "two");

        // A key holds one value whatever its type, so the earlier int is gone and getInt falls
        // back to 0.
        Assert.Equal("two", bundle.Call<string>("getString", "level"));
        Assert.Equal(0, bundle.Call<int>("getInt", "level"));
        Assert.Equal(1, bundle.Call<int>("size"));
    }

    [Fact]
    public void ANullKeyIsANullPointerException()
    {
        using var bundle = new JavaObject("android.os.Bundle");

        Assert.Equal(JavaException.NullPointer, Assert.Throws<JavaException>(() => bundle.Call("putInt", null, 1)).JavaClassName);
    }

    /// <summary>
    /// Call needs its result type at compile time, so the type name is mapped by hand; a name not
    /// listed is read as a string.
    /// </summary>
    private static object? Get(JavaObject bundle, string type) => type switch
    {
        "Boolean" => bundle.Call<bool>("getBoolean", "key"),
        "Int" => bundle.Call<int>("getInt", "key"),
        "Long" => bundle.Call<long>("getLong", "key"),
        "Float" => bundle.Call<float>("getFloat", "key"),
        "Double" => bundle.Call<double>("getDouble", "key"),
        _ => bundle.Call<string>("getString", "key"),
    };
}
