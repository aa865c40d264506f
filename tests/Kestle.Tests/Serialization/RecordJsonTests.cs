/*
 * Pins down the JSON text that RecordJson writes and what it accepts, keeps or refuses when
 * reading. Most tests go through ToJson, FromJson, which builds a new record, or
 * FromJsonOverwrite, which changes an existing one. Round trips compare both texts and values, and
 * failure tests check the exception type and, for wrong value types, the path to the field. The
 * record types and their defaults come from the fixtures in the same namespace, and no engine is
 * started.
 */
using System.Numerics;

namespace Kestle.Tests.Serialization;

public sealed class RecordJsonTests
{
    [Fact]
    public void WritesBaseFieldsFirstThenOwnInDeclarationOrderCompactly()
    {
        var definition = new ItemDefinition();
        var record = new SaveRecord
        {
            Skins = [new SkinRecord { AdsWatched = 2, IsUnlocked = true }],
            Stack = [definition, null],
        };

        // The null Version is written as an empty text, the enum as its number 2, and the null
        // reference as instanceID 0.
        Assert.Equal(
            "{\"BaseValue\":1,\"secret\":\"s\",\"Sound\":true,\"Zeta\":2,\"Alpha\":0,\"Version\":\"\",\"Item\":2," +
            "\"ItemData\":[0,0,0,0,0],\"Skins\":[{\"AdsWatched\":2,\"IsUnlocked\":true}]," +
            $"\"Stack\":[{{\"instanceID\":{definition.GetInstanceID()}}},{{\"instanceID\":0}}]}}",
            RecordJson.ToJson(record));
    }

    [Fact]
    public void FieldOrderIsTheDeclarationOrderOfTheSource()
    {
        // Reflection may return fields in any order; the list must follow the source.
        var names = SerializedType.Of(typeof(AllTypes))!.Fields.Fields.Select(f => f.Name);
        // The comparison is by sequence, so a missing, extra or moved field fails it.
        Assert.Equal(
            ["Flag", "I8", "U8", "I16", "U16", "I32", "U32", "I64", "U64", "Letter", "Single", "Double", "Text", "Kind",
             "V2", "V3", "V4", "Q", "Pose", "Array", "Nested", "Skin"],
            names);
    }

    [Fact]
    public void NoneIsWrittenAsAnEmptyTextAnEmptyListAndAnObjectOfDefaults()
    {
        // The null-forgiving marks only silence the compiler; the fields really are null when
        // written.
        var json = RecordJson.ToJson(new AllTypes { Text = null!, Array = null!, Nested = null!, Skin = null });
        Assert.Contains("\"Text\":\"\"", json);
        Assert.Contains("\"Array\":[],\"Nested\":[],\"Skin\":{\"AdsWatched\":0,\"IsUnlocked\":false}", json);
    }

    [Fact]
    public void EveryTypeRoundTripsExactly()
    {
        // Integers sit at the ends of their ranges, and the text mixes a quote, a backslash,
        // control characters and a surrogate pair, so both escaping and limits are exercised.
        var original = new AllTypes
        {
            Flag = true, I8 = sbyte.MinValue, U8 = byte.MaxValue, I16 = short.MinValue, U16 = ushort.MaxValue,
            I32 = int.MinValue, U32 = uint.MaxValue, I64 = long.MinValue, U64 = ulong.MaxValue, Letter = 'é',
            Single = 0.1f, Double = 1.0 / 3, Text = "quote \" slash \\ line\n tab\t \u0001 emoji \U0001F600 ünï",
            Kind = Kind.Cash, V2 = new Vector2(1.5f, -2), V3 = new Vector3(0.1f, 0.2f, 0.3f),
            V4 = new Vector4(1, 2, 3, 4), Q = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            Pose = new Pose { Position = Vector3.One, Rotation = Quaternion.Identity },
            Array = [3, 1, 2], Nested = [[1], [], [2, 3]], Skin = new SkinRecord { AdsWatched = 4 },
        };

        var json = RecordJson.ToJson(original);
        var copy = RecordJson.FromJson<AllTypes>(json);

        // Equal texts cover the fields that have no assertion of their own. They cannot show a
        // loss made while writing, since both texts would then lack the same digits, so the values
        // are compared directly as well.
        Assert.Equal(json, RecordJson.ToJson(copy));
        Assert.Equal(original.Text, copy.Text);
        Assert.Equal(original.Single, copy.Single);
        Assert.Equal(original.Double, copy.Double);
        Assert.Equal(original.Q, copy.Q);
        Assert.Equal(original.Pose, copy.Pose);
        Assert.Equal(original.Nested, copy.Nested);
        Assert.Equal(ulong.MaxValue, copy.U64);
        Assert.Contains("\"V3\":{\"x\":0.1,\"y\":0.2,\"z\":0.3}", json);
        // Numbers are read through typed readers and written in the invariant culture, a char as its code.
        Assert.StartsWith(
            "{\"Flag\":true,\"I8\":-128,\"U8\":255,\"I16\":-32768,\"U16\":65535,\"I32\":-2147483648,\"U32\":4294967295," +
            "\"I64\":-9223372036854775808,\"U64\":18446744073709551615,\"Letter\":233,\"Single\":0.1,\"Double\":0.3333333333333333,",
            json);
    }

    /// <summary>
    /// NaN and the infinities are quoted because JSON has no number for them. The others use the
    /// fewest digits that give the same float: 1E-45 is enough to read back as float.Epsilon.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f, "1")]
    [InlineData(-0f, "-0")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(16777216f, "16777216")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void FloatsAreWrittenAsTheShortestTextThatReadsBackBitForBit(float value, string text)
    {
        var json = RecordJson.ToJson(new AllTypes { Single = value });
        // The field name before and the comma after pin the whole number, so 1 would not match the
        // start of 16777216.
        Assert.Contains($"\"Single\":{text},", json);
        var back = RecordJson.FromJson<AllTypes>(json).Single;
        // Bits are compared because 0 and -0 are equal as floats, and a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void ReadingOverARecordKeepsAbsentFieldsAndReplacesListsWhole()
    {
        // Alpha gets a value other than its default of 0, so a field that was reset instead of
        // kept would show.
        var record = new SaveRecord { Alpha = 5 };
        // The five default items become exactly three, which rules out merging by index. The
        // unknown field and its nested value are skipped, while the private but marked secret is
        // read.
        RecordJson.FromJsonOverwrite("{\"ItemData\":[7,8,9],\"Zeta\":3,\"Unknown\":[1,{\"a\":2}],\"secret\":\"t\"}", record);

        Assert.Equal([7, 8, 9], record.ItemData);
        Assert.Equal(3, record.Zeta);
        Assert.Equal(5, record.Alpha);
        Assert.True(record.Sound);
        Assert.Equal("t", record.Secret);
    }

    [Fact]
    public void ExcludedMembersAreNeitherWrittenNorRead()
    {
        var record = new SaveRecord();
        // Each value given differs from the one the member holds, so a member read by mistake
        // would change the final comparison.
        RecordJson.FromJsonOverwrite("{\"Skipped\":1,\"ReadOnly\":1,\"Static\":1,\"notMarked\":1,\"Property\":1}", record);

        var json = RecordJson.ToJson(record);
        // The quotes around the name keep it from matching inside a longer name or a value.
        foreach (var name in new[] { "Skipped", "ReadOnly", "Static", "Constant", "notMarked", "Property", "Unsupported" })
            Assert.DoesNotContain($"\"{name}\"", json);
        Assert.Equal((9, 4, 5, 7, 8), (record.Skipped, record.ReadOnly, SaveRecord.Static, record.NotMarked, record.Property));
    }

    [Fact]
    public void NestedRecordsAreReadInPlaceAndListElementsStartFromTheirDefaults()
    {
        var record = new AllTypes { Skin = new SkinRecord { AdsWatched = 3, IsUnlocked = true }, V3 = new Vector3(1, 2, 3) };
        // Only the named parts change: IsUnlocked stays true, and V3 goes from (1, 2, 3) to (1, 9,
        // 3).
        RecordJson.FromJsonOverwrite("{\"Skin\":{\"AdsWatched\":4},\"V3\":{\"y\":9},\"Pose\":{\"Position\":{\"x\":5}}}", record);

        Assert.Equal((4, true), (record.Skin!.AdsWatched, record.Skin.IsUnlocked));
        Assert.Equal(new Vector3(1, 9, 3), record.V3);
        Assert.Equal(5, record.Pose.Position.X);

        // List elements are built anew, so AdsWatched is 0 here. The reference with id 12 reads as
        // null just like the one with id 0.
        var save = RecordJson.FromJson<SaveRecord>("{\"Skins\":[{\"IsUnlocked\":true}],\"Stack\":[{\"instanceID\":12},{\"instanceID\":0}]}");
        Assert.Equal((0, true), (save.Skins[0].AdsWatched, save.Skins[0].IsUnlocked));
        Assert.Equal([null, null], save.Stack);
    }

    /// <summary>
    /// The cases cover empty and cut-off text, syntax outside strict JSON such as comments and
    /// trailing commas, valid JSON whose root is not an object, lone surrogates escaped in names,
    /// and bad escapes or raw control characters in texts.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"Alpha\":}")]
    [InlineData("{'Alpha':1}")]
    [InlineData("{\"Alpha\":1,}")]
    [InlineData("{\"Alpha\":1} trailing")]
    [InlineData("{\"Alpha\":1 /* comment */}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("{\"\\ud800\":1}")]
    [InlineData("{\"Alpha\\udc00\":1}")]
    [InlineData("{\"Skins\":[{\"\\ud800\":1}]}")]
    [InlineData("{\"Version\":\"\\x\"}")]
    [InlineData("{\"Version\":\"\u0001\"}")]
    public void MalformedTextThrowsRecordJsonExceptionOnly(string text)
    {
        // Assert.Throws accepts only the exact type, so an exception of the underlying parser that
        // got through would fail the test.
        Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<SaveRecord>(text));
        Assert.Throws<RecordJsonException>(() => RecordJson.FromJsonOverwrite(text, new SaveRecord()));
    }

    /// <summary>A text holding a lone surrogate (a store's token, say) is written escaped and must read back as it was.</summary>
    [Fact]
    public void TextsWithLoneSurrogatesReadBackAsTheyWereWritten()
    {
        // The last value puts a lone high surrogate right before a valid pair, so the writer must
        // pair the second and third units, not the first and second.
        foreach (var value in new[] { "a" + '\ud800' + "b", "" + '\udc00', "x" + '\udbff' + '\ud83d' + '\ude00' + "\"\\\n" })
        {
            var json = RecordJson.ToJson(new SaveRecord { Version = value });
            Assert.Equal(value, RecordJson.FromJson<SaveRecord>(json).Version);
        }
        // An escaped lone surrogate is accepted in a value, though the same escape in a field name
        // is malformed.
        Assert.Equal("" + '\ud800', RecordJson.FromJson<SaveRecord>("{\"Version\":\"\\ud800\"}").Version);
    }

    /// <summary>Raw lone surrogates are built here: test data in attributes would reach the test already repaired.</summary>
    [Fact]
    public void TextWithARawLoneSurrogateThrowsRecordJsonException()
    {
        // The second text has the surrogate in the name of an unknown field, so names that match
        // nothing are checked too.
        foreach (var text in new[] { "{\"Version\":\"" + '\ud800' + "\"}", "{\"Unknown" + '\udc00' + "\":1}" })
        {
            Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<SaveRecord>(text));
            Assert.Throws<RecordJsonException>(() => RecordJson.FromJsonOverwrite(text, new SaveRecord()));
        }
    }

    [Fact]
    public void DeeplyNestedTextThrowsRecordJsonException()
    {
        // The nesting sits under an unknown field, so the depth limit must also hold for content
        // that is skipped.
        var text = "{\"Unknown\":" + new string('[', 200) + new string(']', 200) + "}";
        Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<SaveRecord>(text));
    }

    /// <summary>
    /// The path joins field names with dots and adds list indices, as in Skins[0].AdsWatched.
    /// 4294967296 is 2 to the 32nd, which must be refused and not wrap round to 0.
    /// </summary>
    [Theory]
    [InlineData("{\"Alpha\":\"3\"}", "Alpha", "field 'Alpha' of SaveRecord expects an integer but has the text \"3\"")]
    [InlineData("{\"Alpha\":1.5}", "Alpha", "expects an integer but has the number 1.5")]
    [InlineData("{\"Alpha\":4294967296}", "Alpha", "expects an integer from -2147483648 to 2147483647")]
    [InlineData("{\"Sound\":1}", "Sound", "expects true or false but has the number 1")]
    [InlineData("{\"Version\":5}", "Version", "expects a text")]
    [InlineData("{\"ItemData\":{}}", "ItemData", "expects a list but has an object")]
    [InlineData("{\"ItemData\":[1,true]}", "ItemData[1]", "expects an integer but has true")]
    [InlineData("{\"Skins\":[{\"AdsWatched\":[]}]}", "Skins[0].AdsWatched", "field 'Skins[0].AdsWatched' of SaveRecord")]
    [InlineData("{\"Item\":\"Gold\"}", "Item", "expects the number of a Kind value")]
    [InlineData("{\"Stack\":[3]}", "Stack[0]", "expects an object reference")]
    public void AValueOfTheWrongTypeNamesTheField(string text, string field, string message)
    {
        var error = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<SaveRecord>(text));
        Assert.Equal(field, error.FieldPath);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void IntegersWithAZeroFractionAndNullTextsAreAccepted()
    {
        // 3.0 and 1e2 are whole numbers in value, so they read as 3 and 100. A null text becomes
        // empty, and a null list replaces the five default items with none.
        var record = RecordJson.FromJson<SaveRecord>("{\"Alpha\":3.0,\"Zeta\":1e2,\"Version\":null,\"ItemData\":null}");
        Assert.Equal((3, 100, ""), (record.Alpha, record.Zeta, record.Version));
        Assert.Empty(record.ItemData);
    }

    [Fact]
    public void ARecordThatContainsItselfIsRefusedInsteadOfWrittenForever()
    {
        var error = Assert.Throws<RecordJsonException>(() => RecordJson.ToJson(new Node()));
        Assert.Contains("Node", error.Message);
    }

    [Fact]
    public void StructsAreReadAsNewValuesButNotOverwrittenInABox()
    {
        // A vector may also be given as a list of its components, here in the order x, y, z.
        Assert.Equal(new Vector3(1, 2, 3), RecordJson.FromJson<Pose>("{\"Position\":[1,2,3]}").Position);
        // A struct passed as an object is a boxed copy, so the caller would not see the changes;
        // the call throws even when there is nothing to read.
        Assert.Throws<ArgumentException>(() => RecordJson.FromJsonOverwrite("{}", new Pose()));
    }

    [Fact]
    public void ValuesThatAreNotRecordsAreRefused()
    {
        // A plain number, a bare list and an engine object are each refused as a wrong argument,
        // not as malformed JSON.
        Assert.Throws<ArgumentException>(() => RecordJson.ToJson(5));
        Assert.Throws<ArgumentException>(() => RecordJson.ToJson(new List<int>()));
        Assert.Throws<ArgumentException>(() => RecordJson.FromJson<ItemDefinition>("{}"));
    }
}
