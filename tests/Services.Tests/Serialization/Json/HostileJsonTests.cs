/*
 * Feeds damaged JSON to Json.DeserializeFromString and separates two outcomes. Texts cut short or
 * nested too deeply throw InvalidJsonFormatException, while complete texts with an unsuitable
 * value only log an error and still give a record. Seed, the serialized form of Everything, is the
 * text from which JsonMutations derives the truncated and mistyped variants.
 */
using Services.Tests.Support;
using Tavrin.Serialization.Json;

namespace Services.Tests.Serialization.Json;

using Json = Tavrin.Serialization.Json.Json;

/// <summary>JSON from outside read into records: broken texts end in a parse error or a logged error, never anything else.</summary>
public sealed class HostileJsonTests : FrameworkTest
{
    public enum Tier
    {
        Low = 0,
        High = 1,
    }

    public sealed class Link
    {
        public int level = 1;
        public Link? next;
    }

    /// <summary>
    /// A field added here becomes part of Seed, and so both mutation tests cover its type without
    /// further changes.
    /// </summary>
    public sealed class Everything
    {
        public int i = 1;
        public long l = 2;
        public float f = 0.5f;
        public double d = 0.25;
        public decimal m = 1.5m;
        public bool b = true;
        public Tier tier = Tier.High;
        public char c = 'x';
        public DateTime when = new(2024, 1, 2, 3, 4, 5);
        public string s = "text";
        public List<int> list = [1, 2];
        public int[] array = [3];
        public Dictionary<string, int> map = new() { ["k"] = 1 };
        public Link link = new();
    }

    private static readonly string Seed = Json.SerializeToString(new Everything());

    [Fact]
    public void EveryTruncationIsAParseError()
    {
        foreach (var text in JsonMutations.Truncations(Seed))
            Assert.Throws<InvalidJsonFormatException>(() => Json.DeserializeFromString<Everything>(text));
    }

    [Fact]
    public void EveryValueOfAnotherShapeOrOutOfRangeIsLoggedAndTheReadGoesOn()
    {
        var mutations = JsonMutations.WrongTypes(Seed).ToList();
        // Guards against a generator that yields few or no mutations, with which the loop below
        // would pass without testing anything.
        Assert.True(mutations.Count > 40);
        foreach (var (path, text) in mutations)
        {
            // Drops what earlier mutations logged, so that the error count below belongs to this
            // one alone.
            Console.Clear();

            Assert.NotNull(Json.DeserializeFromString<Everything>(text));
            Assert.True(Errors.Count > 0, $"nothing logged for {path}: {text}");
        }
    }

    [Fact]
    public void NestingIsReadUpToTheLimitAndRefusedBeyondIt()
    {
        // Chain(2) gives {"next":{"next":{}}}: the depth counts the links below the outermost
        // object, which is why the loop below must count exactly 400.
        static string Chain(int depth) => string.Concat(Enumerable.Repeat("{\"next\":", depth)) + "{}" + new string('}', depth);

        var link = Json.DeserializeFromString<Link>(Chain(400))!;
        var depth = 0;
        for (; link.next is not null; link = link.next)
            depth++;

        Assert.Equal(400, depth);
        Assert.Throws<InvalidJsonFormatException>(() => Json.DeserializeFromString<Link>(Chain(600)));
    }
}
