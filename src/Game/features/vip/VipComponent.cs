using Kestle;

/// <summary>Marks a client as a VIP visitor; a queue tells when a VIP gives up waiting.</summary>
public class VipComponent : Behaviour, IVipVisitor;
