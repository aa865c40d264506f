using Brannoc;
using Kestle;

/// <summary>The screen that holds the safes' floating counter bubbles.</summary>
public class StoragesScreenUI : UIScreen
{
    /// <summary>Parent of the bubbles.</summary>
    public Transform? bubbleHolder;
}
