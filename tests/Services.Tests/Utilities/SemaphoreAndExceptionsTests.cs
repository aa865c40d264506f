/*
 * Covers three small building blocks: the switch that decides whether errors are thrown or only
 * reported, a counting semaphore, and a property that announces its changes. Event handlers append
 * to lists, so the tests can check both which events came and in what order.
 */
using Services.Tests.Support;
using Tavrin.Configuration;
using Tavrin.Diagnostics;
using Tavrin.Serialization.Json;
using Tavrin.Utilities;

namespace Services.Tests.Utilities;

public sealed class SemaphoreAndExceptionsTests : FrameworkTest
{
    [Theory]
    [InlineData("{\"throwExceptions\":\"False\"}", false)]
    [InlineData("{\"throwExceptions\":\"TRUE\"}", true)]
    [InlineData("{}", true)]
    [InlineData(null, true)]
    public void TheDiagnosticsNodeDecidesWhetherErrorsAreThrown(string? diagnostics, bool throws)
    {
        // A null tree and a tree without the property both leave throwing on; the text is read
        // without regard to case.
        Exceptions.Initialize(diagnostics is null ? null : Json.GetPropertyTreeFromJson(diagnostics));

        Assert.Equal(throws, Exceptions.ThrowsExceptions);
    }

    [Fact]
    public void BeforeStartUpErrorsAreReportedAndTheCallerGoesOn()
    {
        var reported = new List<Exception>();
        Exceptions.WouldThrow += reported.Add;

        // Initialize has not been called in this test, so the call returns, and the exception goes
        // to WouldThrow and the error log.
        Exceptions.Throw(new InvalidOperationException("broken"));

        Assert.Single(reported);
        Assert.StartsWith("Exception has not been thrown! System.InvalidOperationException: broken", Errors.Single());
    }

    [Fact]
    public void TheSwitchFollowsLaterChangesOfTheProperty()
    {
        var diagnostics = Json.GetPropertyTreeFromJson("{\"throwExceptions\":\"true\"}");
        Exceptions.Initialize(diagnostics);

        // Initialize is not called again: the switch must follow the tree it was given.
        diagnostics.GetProperty("throwExceptions")!.Value = "false";

        Assert.False(Exceptions.ThrowsExceptions);
    }

    [Fact]
    public void ASemaphoreLocksOnceAndReleasingAtZeroIsReported()
    {
        var semaphore = new Tavrin.Utilities.Semaphore();
        var events = new List<string>();
        semaphore.Locked += () => events.Add("locked");
        semaphore.Unlocked += () => events.Add("unlocked");

        // The count goes 0, 0, 1, 2, 1. The first release is reported and changes nothing, only
        // the step from 0 to 1 locks, and as the count doesn't return to 0, "unlocked" stays out.
        semaphore.Release();
        semaphore.Raise();
        semaphore.Raise();
        semaphore.Release();

        Assert.Equal(["locked"], events);
        Assert.Equal(1, semaphore.Value);
        Assert.Contains(Errors, e => e.Contains("Semaphore exception: Value is 0 when trying to release", StringComparison.Ordinal));
    }

    [Fact]
    public void ASmartPropertyAnnouncesOnlyRealChangesInOrder()
    {
        var property = new SmartProperty<int>(1);
        var seen = new List<string>();
        property.ValueChanged += v => seen.Add($"changed {v}");
        property.ValueChangedFrom += (v, old) => seen.Add($"from {old} to {v}");
        ((ISmartProperty)property).SmartPropertyValueChanged += _ => seen.Add("untyped");

        // Assigning the equal value 1 is silent. Update(3) and SendUpdateEvent(2) together give
        // one round of events, with 2 as the old value.
        property.Value = 1;
        property.Value = 2;
        Assert.True(property.Update(3));
        property.SendUpdateEvent(2);

        Assert.Equal(["changed 2", "from 1 to 2", "untyped", "changed 3", "from 2 to 3", "untyped"], seen);
        Assert.Equal("null", new SmartProperty<string>().ToString());
        Assert.Equal(0, (int)(SmartProperty<int>?)null);
    }
}
