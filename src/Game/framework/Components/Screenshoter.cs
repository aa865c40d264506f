using System.Numerics;
using Kestle;

namespace Brannoc;

/// <summary>Designer settings of a screenshot tool (capture key, target resolutions, folder); it does nothing at run time.</summary>
public class Screenshoter : Behaviour
{
    public Key captureKey = Key.S;
    public List<Vector2> resolutions = [];
    public string folderPath = "";
}
