namespace Brannoc;

/// <summary>The screen whose root parents the floating income texts.</summary>
public class PopupScreenUI : UIScreen
{
}
