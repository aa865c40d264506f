/*
 * Data types that the resource tests fill from JSON files, whose keys are these field names. Their
 * initial values matter, because the tests expect a field left out of a file to keep them.
 */
namespace Kestle.Tests.Resources;

public enum ItemKind
{
    Salary,
    Cash,
    Gold,
}

/// <summary>A colour as the UI's colour type is shaped: four float channels.</summary>
public struct Tint
{
    public float r;
    public float g;
    public float b;
    public float a;
}

public class MissionRecord
{
    public string title = "";
    public int goal;
}

public sealed class TestItem : DataAsset
{
    public ItemKind kind;
    public int reward = 5;
    public Tint colour;
    public List<int> rows = [1, 2, 3];
    public TestItem? upgrade;
    public TextAsset? notes;
    /// <summary>
    /// Private, so it is filled from JSON only because of the attribute; Weight lets tests read it.
    /// </summary>
    [SerializeField] private float weight = 1;
    public bool loadedCalled;

    public float Weight => weight;

    /// <summary>
    /// Records that the loader made this call.
    /// </summary>
    protected override void OnLoaded() => loadedCalled = true;
}

public sealed class TestConfig : DataAsset
{
    public List<TestItem> items = [];
    public MissionRecord first = new() { title = "default", goal = 1 };
    public List<MissionRecord> missions = [];
}
