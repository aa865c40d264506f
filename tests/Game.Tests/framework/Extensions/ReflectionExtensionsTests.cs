/*
 * Exercises reflection helpers that read private members, call methods and create objects. The
 * nested Base and Derived classes supply private, inherited and static members, plus overloaded
 * constructors whose labels reveal which one ran.
 */
using Brannoc;

namespace Game.Tests.Framework.Extensions;

public sealed class ReflectionExtensionsTests
{
    private class Base
    {
        private int secret = 7;
        protected string Label { get; set; } = "base";

        public int Touch() => secret;
    }

    private sealed class Derived : Base
    {
        private static int created;

        private Derived() => created++;

        /// <summary>
        /// Chains to the parameterless constructor, so creation is counted here too.
        /// </summary>
        private Derived(string label) : this() => Label = label;

        private Derived(object value) : this() => Label = "object " + value;

        private static int Created => created;

        private int Add(int a, int b) => a + b;
    }

    [Fact]
    public void FieldsAndPropertiesAreFoundInBaseClassesAndStaticOnesThroughTheClass()
    {
        var target = (Derived)typeof(Derived).CreateInstance("named");

        Assert.Equal(7, target.FetchField("secret"));
        Assert.Equal("named", target.FetchProperty("Label"));
        // The counter is static and shared by both facts, hence at least 1 rather than exactly 1.
        Assert.True((int)typeof(Derived).FetchProperty("Created")! >= 1);
        Assert.True((int)typeof(Derived).FetchField("created")! >= 1);
        Assert.Throws<MissingFieldException>(() => target.FetchField("missing"));
        // secret exists in Base but is an instance field, so a search for static fields gives
        // null.
        Assert.Null(typeof(Derived).GetFieldRecursive("secret", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic));
    }

    [Fact]
    public void MethodsAreCalledAndObjectsCreatedByTheirArguments()
    {
        var made = (Derived)typeof(Derived).CreateInstance();
        // The type list selects the object overload although the argument is a string.
        var chosen = (Derived)typeof(Derived).CreateInstance([typeof(object)], "text");

        Assert.Equal(5, made.CallMethod("Add", 2, 3));
        Assert.Equal(7, made.CallMethod("Touch"));
        Assert.Equal("object text", chosen.FetchProperty("Label"));
        // An int could be boxed for the object constructor, but the listed types must match
        // exactly.
        Assert.Throws<MissingMethodException>(() => typeof(Derived).CreateInstance([typeof(int)], 1));
    }
}
