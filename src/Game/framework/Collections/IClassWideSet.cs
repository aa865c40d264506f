namespace Brannoc;

/// <summary>A class-wide set as <see cref="ClassWideSets"/> sees it.</summary>
internal interface IClassWideSet
{
    void Clear();
}
