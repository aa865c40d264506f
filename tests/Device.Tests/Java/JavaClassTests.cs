/*
 * Pins down how JavaClass finds classes and picks methods, and which Java exception a failed
 * lookup raises. Tests call plugin classes by name, then look at the phone's own record of those
 * plugins to see whether the method really ran. They also follow the VM's count of live handles,
 * which must fall when a JavaClass is disposed. Each test has a fresh phone, so counts and records
 * start empty.
 */
using Device.Java;
using Device.Plugins.Firebase;
using Device.Plugins.Privacy;
using Device.Tests.Fakes;

namespace Device.Tests.Java;

public sealed class JavaClassTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public void Dispose() => phone.Dispose();

    [Fact]
    public void AnUnknownClassNameIsClassNotFoundAndOpensNoHandle()
    {
        var error = Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));

        Assert.Equal(JavaException.ClassNotFound, error.JavaClassName);
        Assert.Equal("com.example.Missing", error.JavaMessage);
        Assert.Equal(0, phone.Vm.Handles.LiveCount);
    }

    /// <summary>
    /// Each row misses in its own way: by argument type, by argument count or by method name.
    /// </summary>
    public static TheoryData<string, string, object?[]> MismatchedCalls => new()
    {
        // No long overload: a C# long never narrows to the int one.
        { CrashlyticsPlugin.ClassName, "setCustomKey", ["key", 5L] },
        // The interval is a Java long; an int literal must not match it.
        { RemoteConfigPlugin.ClassName, "initialize", [3600] },
        { AnalyticsPlugin.ClassName, "logEvent", [] },
        { PrivacyPopupPlugin.ClassName, "ShowTosAndPrivacyPolicyPopup", ["1", "2", "3", "4", "5", "6", "7"] },
        { CrashlyticsPlugin.ClassName, "logMessage", [true] },
        { CrashlyticsPlugin.ClassName, "noSuchMethod", [] },
    };

    [Theory]
    [MemberData(nameof(MismatchedCalls))]
    public void ACallMatchingNoOverloadIsNoSuchMethodNamingClassAndMethod(string className, string method, object?[] args)
    {
        // Handles are opened outside Assert.Throws, so an exception from opening a class cannot
        // pass for the expected one.
        using var remote = new JavaClass(RemoteConfigPlugin.ClassName);
        using var instance = remote.CallStatic<JavaObject>("getInstance")!;
        using var cls = new JavaClass(className);

        var error = Assert.Throws<JavaException>(() =>
        {
            // Remote config's initialize is called on the instance; the other rows are static
            // calls.
            if (className == RemoteConfigPlugin.ClassName)
                instance.Call(method, args);
            else
                cls.CallStatic(method, args);
        });

        Assert.Equal(JavaException.NoSuchMethod, error.JavaClassName);
        Assert.Contains($"{className}.{method}(", error.Message);
        // No key or message was recorded, so the nearest overload was not run as a fallback.
        Assert.Empty(phone.Crashlytics.Calls);
    }

    [Fact]
    public void AResultReadAsTheWrongTypeIsNoSuchMethodAndTheMethodDoesNotRun()
    {
        using var analytics = new JavaClass(AnalyticsPlugin.ClassName);

        // The result type is checked before the call is made, which is why no event is logged even
        // though the arguments fit.
        var error = Assert.Throws<JavaException>(() => analytics.CallStatic<int>("logEvent", "level_up"));

        Assert.Equal(JavaException.NoSuchMethod, error.JavaClassName);
        Assert.Contains("returns void, which cannot be read as Int32", error.Message);
        Assert.Empty(phone.Analytics.Events);
    }

    [Theory]
    [InlineData((short)1)]
    [InlineData(1.5)]
    [InlineData('c')]
    public void ACSharpArgumentWithoutAJavaCounterpartIsRejectedNamingTheCall(object argument)
    {
        using var cls = new JavaClass(CrashlyticsPlugin.ClassName);

        // A decimal cannot be an attribute argument, so the 1.5 row stands for 1.5m. A double
        // would not do, as it has a Java counterpart.
        var error = Assert.Throws<ArgumentException>(() => cls.CallStatic("setCustomKey", "key", argument is double ? 1.5m : argument));

        // Arguments are counted from zero: "key" is 0, the rejected value is 1.
        Assert.Contains($"{CrashlyticsPlugin.ClassName}.setCustomKey: argument 1", error.Message);
    }

    [Fact]
    public void OverloadsAreChosenByTheJavaTypesOfTheArguments()
    {
        using var cls = new JavaClass(CrashlyticsPlugin.ClassName);

        cls.CallStatic("setCustomKey", "text", "v");
        cls.CallStatic("setCustomKey", "number", 3);
        cls.CallStatic("setCustomKey", "ratio", 0.5f);
        cls.CallStatic("setCustomKey", "flag", true);

        // The values come back in the order set and with their types intact, which shows that each
        // call reached its own overload.
        Assert.Equal(["v", 3, 0.5f, true], phone.Crashlytics.CustomKeys.Select(k => k.Value));
    }

    [Fact]
    public void ALoneNullArgumentPassesJavaNull()
    {
        using var cls = new JavaClass(CrashlyticsPlugin.ClassName);
        cls.CallStatic("setUserId", "first");

        // C# passes a bare null as the whole params array, not as an array holding null; the call
        // must still count it as one argument. The id set before makes the change to null visible.
        cls.CallStatic("setUserId", null);

        Assert.Null(phone.Crashlytics.UserId);
    }

    [Fact]
    public void AReleasedHandleCannotBeUsedAndIsCountedOnce()
    {
        var cls = new JavaClass(CrashlyticsPlugin.ClassName);
        Assert.Equal(1, phone.Vm.Handles.LiveCount);

        cls.Dispose();
        // The second Dispose must not lower the count again.
        cls.Dispose();

        Assert.True(cls.IsReleased);
        Assert.Equal(0, phone.Vm.Handles.LiveCount);
        var error = Assert.Throws<ObjectDisposedException>(() => cls.CallStatic("logMessage", "x"));
        Assert.Contains(CrashlyticsPlugin.ClassName, error.Message);
    }

    [Fact]
    public void LiveHandlesAreCountedByClass()
    {
        using var a = new JavaClass(CrashlyticsPlugin.ClassName);
        using var b = new JavaClass(CrashlyticsPlugin.ClassName);
        using var list = new JavaObject("java.util.ArrayList");

        Assert.Equal(new Dictionary<string, int> { [CrashlyticsPlugin.ClassName] = 2, ["java.util.ArrayList"] = 1 }, phone.Vm.Handles.LiveByClass);
    }

    [Fact]
    public void AnInjectedFaultRaisesItsJavaExceptionOnceAndOnlyForThatMethod()
    {
        using var cls = new JavaClass(CrashlyticsPlugin.ClassName);
        // The fault waits for the named method: setUserId passes without using it up, the first
        // logMessage takes it, and the next one runs normally.
        phone.Vm.Faults.ThrowOnNextCall(CrashlyticsPlugin.ClassName, "logMessage", JavaException.IllegalState, "not started");

        cls.CallStatic("setUserId", "u");
        var error = Assert.Throws<JavaException>(() => cls.CallStatic("logMessage", "one"));
        cls.CallStatic("logMessage", "two");

        Assert.Equal(JavaException.IllegalState, error.JavaClassName);
        Assert.Equal("not started", error.JavaMessage);
        // "one" is missing because the faulted call never reached the plugin.
        Assert.Equal(["two"], phone.Crashlytics.Messages);
    }

    [Fact]
    public void AnUninstalledClassIsNotFoundAndNoPhoneMeansNoClasses()
    {
        Assert.True(phone.Plugins.Uninstall(CrashlyticsPlugin.ClassName));
        Assert.Equal(JavaException.ClassNotFound, Assert.Throws<JavaException>(() => new JavaClass(CrashlyticsPlugin.ClassName)).JavaClassName);

        // Opened while the phone still runs, to show that a handle obtained earlier stops working
        // too.
        using var kept = new JavaClass(AnalyticsPlugin.ClassName);
        // The test class disposes the phone again afterwards, so disposing twice has to be
        // allowed.
        phone.Dispose();

        Assert.Null(JavaVm.Current);
        Assert.Throws<InvalidOperationException>(() => new JavaClass(AnalyticsPlugin.ClassName));
        Assert.Throws<InvalidOperationException>(() => kept.CallStatic("logEvent", "late"));
    }
}
