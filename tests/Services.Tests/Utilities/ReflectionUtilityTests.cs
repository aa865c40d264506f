/*
 * Checks the static ReflectionUtility: turning names into types, listing the types below a base
 * class, describing dictionary values and telling own types from foreign ones. The small types
 * declared first are its fixtures: one carries a former name, and an abstract class with a single
 * sealed child gives the inheritance search a known answer. A name that can't be resolved must
 * give null, not an exception.
 */
using Services.Tests.Support;
using Tavrin.Utilities;

namespace Services.Tests.Utilities;

/// <summary>
/// The class lives in another namespace, so this name can lead to it only through the attribute.
/// </summary>
[FormerlyKnownAs("Old.Place.Vault")]
public sealed class RenamedVault
{
}

public abstract class Base
{
}

public sealed class Derived : Base
{
}

public sealed class ReflectionUtilityTests : FrameworkTest
{
    /// <summary>
    /// The former name must be found alone, as an array's element and as a generic argument. The
    /// last row carries version, culture and key, which must not hinder the lookup.
    /// </summary>
    [Theory]
    [InlineData("Old.Place.Vault", typeof(RenamedVault))]
    [InlineData("Old.Place.Vault[]", typeof(RenamedVault[]))]
    [InlineData("System.Collections.Generic.List`1[[Old.Place.Vault]], System.Private.CoreLib", typeof(List<RenamedVault>))]
    [InlineData("Services.Tests.Utilities.RenamedVault", typeof(RenamedVault))]
    [InlineData("System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e", typeof(int))]
    public void NamesResolveWithFormerNamesHonoured(string name, Type expected) =>
        Assert.Equal(expected, ReflectionUtility.GetTypeIncludingFormerNames(name));

    [Theory]
    [InlineData("")]
    [InlineData("No.Such.Type")]
    [InlineData("No.Such`1[[System.Int32]], Nowhere")]
    [InlineData("Garbage, , ,")]
    public void UnknownNamesGiveNone(string name) => Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames(name));

    [Fact]
    public void AGenericNameWithoutModuleIsReported()
    {
        var reported = new List<Exception>();
        Tavrin.Diagnostics.Exceptions.WouldThrow += reported.Add;

        // No assembly follows the closing brackets, so the result is null and the reason arrives
        // through WouldThrow.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("System.Collections.Generic.List`1[[No.Such]]"));

        Assert.Contains("Generic types names are required to have assembly name specified", reported.Single().Message);
    }

    [Fact]
    public void InheritingTypesLeaveOutAbstractClassesAndInterfaces()
    {
        Assert.Equal([typeof(Derived)], ReflectionUtility.GetInheritingTypes(typeof(Base), includeInterfaces: true, module: typeof(Base).Assembly));
        // The comparison respects order: the base type comes before its child.
        Assert.Equal([typeof(Base), typeof(Derived)], ReflectionUtility.GetInheritingTypes(typeof(Base), includeAbstract: true, module: typeof(Base).Assembly, includeBaseType: true));
        Assert.True(ReflectionUtility.InheritsOrImplements(typeof(List<int>), typeof(IList<>)));
    }

    [Fact]
    public void AMapsValuesAreDescribedByAFieldOfTheValueClass()
    {
        Assert.Equal(typeof(Derived), ReflectionUtility.GetDictionaryValueFieldInfo(typeof(Dictionary<string, Derived>)).FieldType);
        Assert.Throws<ArgumentException>(() => ReflectionUtility.GetDictionaryValueFieldInfo(typeof(List<Derived>)));
    }

    [Fact]
    public void TheRegistryHoldsOwnCodeOnly()
    {
        Assert.True(ReflectionUtility.IsOwnType(typeof(RenamedVault)));
        Assert.False(ReflectionUtility.IsOwnType(typeof(string)));
        Assert.False(ReflectionUtility.IsOwnType(typeof(Kestle.GameObject)));
    }
}
