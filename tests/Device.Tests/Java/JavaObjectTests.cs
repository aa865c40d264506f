/*
 * Covers values that cross between C# and Java through JavaObject and JavaClass: arrays, lists,
 * fields and null. Java arrays are reached through java.lang.reflect.Array, whose newInstance,
 * get, set and getLength are static calls taking the array as first argument. Results can be read
 * either as a JavaObject handle, which the caller disposes, or converted straight to a C# type.
 */
using Device.Java;
using Device.Tests.Fakes;

namespace Device.Tests.Java;

public sealed class JavaObjectTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public void Dispose() => phone.Dispose();

    [Fact]
    public void AStringArrayBuiltThroughReflectionReadsBackAsACSharpArray()
    {
        using var arrays = new JavaClass("java.lang.reflect.Array");
        using var stringClass = new JavaClass("java.lang.String");
        using var array = arrays.CallStatic<JavaObject>("newInstance", stringClass, 2)!;
        foreach (var (id, index) in new[] { ("gold_pack", 0), ("no_ads", 1) })
        {
            // The handle is released at the end of each pass, but the array keeps the string, as
            // the read below shows.
            using var text = new JavaObject("java.lang.String", id);
            arrays.CallStatic("set", array, index, text);
        }

        Assert.Equal("java.lang.String[]", array.ClassName);
        Assert.Equal(["gold_pack", "no_ads"], JavaArrayItems(arrays, array));
        // A new array of length 2 starts with null elements, and asking for string[] converts the
        // result without opening a handle to manage.
        Assert.Equal(new string?[] { null, null }, arrays.CallStatic<string[]>("newInstance", stringClass, 2));
    }

    [Fact]
    public void ACSharpArrayPassedAsOneArgumentBecomesAJavaArray()
    {
        using var arrays = new JavaClass("java.lang.reflect.Array");

        // Cast to object: a bare string[] would be taken as the whole params array.
        Assert.Equal(3, arrays.CallStatic<int>("getLength", (object)new[] { "a", "b", "c" }));
        Assert.Equal(2, arrays.CallStatic<int>("getLength", (object)new[] { 1, 2 }));
    }

    /// <summary>
    /// Valid indexes of a two-element array are 0 and 1, so 2 is the first one past the end and -1
    /// the first one before the start.
    /// </summary>
    [Theory]
    [InlineData(2, JavaException.ArrayIndexOutOfBounds)]
    [InlineData(-1, JavaException.ArrayIndexOutOfBounds)]
    public void ArrayAccessOutsideTheArrayIsAJavaException(int index, string expected)
    {
        using var arrays = new JavaClass("java.lang.reflect.Array");
        using var stringClass = new JavaClass("java.lang.String");
        using var array = arrays.CallStatic<JavaObject>("newInstance", stringClass, 2)!;

        Assert.Equal(expected, Assert.Throws<JavaException>(() => arrays.CallStatic("set", array, index, "x")).JavaClassName);
    }

    [Fact]
    public void AnArrayRefusesAnElementOfAnotherType()
    {
        using var arrays = new JavaClass("java.lang.reflect.Array");
        using var stringClass = new JavaClass("java.lang.String");
        using var array = arrays.CallStatic<JavaObject>("newInstance", stringClass, 1)!;
        // The array was created for strings, so the list is refused on being stored, not later on
        // being read.
        using var list = new JavaObject("java.util.ArrayList");

        Assert.Equal(JavaException.IllegalArgument, Assert.Throws<JavaException>(() => arrays.CallStatic("set", array, 0, list)).JavaClassName);
    }

    [Fact]
    public void AListIsReadBySizeAndGetAndRefusesAnIndexPastItsEnd()
    {
        using var list = new JavaObject("java.util.ArrayList");
        list.Call<bool>("add", "first");
        list.Call<bool>("add", "second");

        Assert.Equal(2, list.Call<int>("size"));
        // The same element is read as a handle and as a C# string; the handle still answers Java
        // methods such as toString.
        using var second = list.Call<JavaObject>("get", 1)!;
        Assert.Equal("second", list.Call<string>("get", 1));
        Assert.Equal("second", second.Call<string>("toString"));
        Assert.True(list.IsInstanceOf("java.util.List"));
        // With two elements, index 2 is past the end. A list raises IndexOutOfBounds, not the
        // array variant expected of reflect.Array.
        Assert.Equal(JavaException.IndexOutOfBounds, Assert.Throws<JavaException>(() => list.Call<JavaObject>("get", 2)).JavaClassName);
    }

    [Fact]
    public void AFieldThatDoesNotExistOrHasAnotherTypeIsNoSuchField()
    {
        using var player = new JavaClass("com.kestle.player.KestlePlayer");
        using var activity = player.GetStatic<JavaObject>("currentActivity")!;

        // The field is looked up on the object's own Java class, so the message names
        // android.app.Activity.
        var missing = Assert.Throws<JavaException>(() => activity.Get<string>("packageName"));
        // The field exists but holds an activity. Reading it as int counts as no such field, and
        // the message tells the type it really has.
        var wrongType = Assert.Throws<JavaException>(() => player.GetStatic<int>("currentActivity"));

        Assert.Equal(JavaException.NoSuchField, missing.JavaClassName);
        Assert.Contains("android.app.Activity.packageName", missing.Message);
        Assert.Equal(JavaException.NoSuchField, wrongType.JavaClassName);
        Assert.Contains("android.app.Activity", wrongType.Message);
    }

    [Fact]
    public void AJavaNullResultIsANullHandle()
    {
        // Without a default locale getDefault answers Java null, the case wanted here.
        phone.Locale.ClearDefault();
        using var locale = new JavaClass("java.util.Locale");

        Assert.Null(locale.CallStatic<JavaObject>("getDefault"));
        // The one live handle is the Locale class itself; the null result opened none.
        Assert.Equal(1, phone.Vm.Handles.LiveCount);
    }

    /// <summary>
    /// Reads the elements one by one as strings. The collection expression runs the query at once,
    /// while the array's handle is still open.
    /// </summary>
    private static string[] JavaArrayItems(JavaClass arrays, JavaObject array) =>
        [.. Enumerable.Range(0, arrays.CallStatic<int>("getLength", array)).Select(i => arrays.CallStatic<string>("get", array, i)!)];
}
