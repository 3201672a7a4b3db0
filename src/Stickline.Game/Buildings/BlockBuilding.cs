using Stickline.Engine;

namespace Stickline.Game;

/// <summary>One stacked block of a building, or its roof: where the next block attaches, and its two-slot mesh.</summary>
public sealed class BlockBuilding : Component
{
    public Transform? nextPointBlock;
    public MeshRenderer? meshBlock;
}
