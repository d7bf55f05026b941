using Engine;

namespace Dravik.Ragdoll;

/// <summary>The ragdoll base of a character's body.</summary>
public class Dravik_RagdollManager : Behaviour
{
}
