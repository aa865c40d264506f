/*
 * Supplies the record types that the JSON tests write and read, covering included and excluded
 * members, nested values and a type that contains itself. Field names, order and initial values
 * appear in the expected texts, so changing one here changes test results.
 */
using System.Numerics;

namespace Kestle.Tests.Serialization;

// Records shaped like the game's saved progress: a base class, private serialized fields, excluded members.

public enum Kind
{
    None = 0,
    Cash = 1,
    Gold = 2,
}

[Serializable]
public class SkinRecord
{
    public int AdsWatched;
    public bool IsUnlocked;
}

/// <summary>
/// Being an engine object, it is written as an instanceID reference and not by its fields.
/// </summary>
public class ItemDefinition : EngineObject;

public class BaseRecord
{
    public int BaseValue = 1;
    [SerializeField] private string secret = "s";
    public string Secret => secret;
}

public class SaveRecord : BaseRecord
{
    // Declared out of alphabetical order on purpose: the writer must keep declaration order.
    public bool Sound = true;
    public int Zeta = 2;
    public int Alpha;
    public string? Version;
    public Kind Item = Kind.Gold;
    public List<int> ItemData = [0, 0, 0, 0, 0];
    public List<SkinRecord> Skins = [];
    public List<ItemDefinition?> Stack = [];
    /// <summary>
    /// An initial value other than 1 lets a test that feeds in 1 see whether the field was wrongly
    /// read.
    /// </summary>
    [NonSerialized] public int Skipped = 9;
    public readonly int ReadOnly = 4;
    public static int Static = 5;
    public const int Constant = 6;
    private int notMarked = 7;
    public int Property { get; set; } = 8;
    public Dictionary<string, int> Unsupported = new();
    public int NotMarked => notMarked;
}

public struct Pose
{
    public Vector3 Position;
    public Quaternion Rotation;
}

public class AllTypes
{
    public bool Flag;
    public sbyte I8;
    public byte U8;
    public short I16;
    public ushort U16;
    public int I32;
    public uint U32;
    public long I64;
    public ulong U64;
    public char Letter;
    public float Single;
    public double Double;
    public string Text = "";
    public Kind Kind;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Q;
    public Pose Pose;
    public int[] Array = [];
    public List<List<int>> Nested = [];
    public SkinRecord? Skin;
}

/// <summary>
/// A null record is written as an object of defaults, so the null Next of a new node would lead to
/// another node without end.
/// </summary>
public class Node
{
    public int Value;
    public Node? Next;
}
