using Kestle;

/// <summary>Marks a carrier's hold point: the node its stacked items hang from.</summary>
public class HoldpointComponent : Behaviour
{
}
