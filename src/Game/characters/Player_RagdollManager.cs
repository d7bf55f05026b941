namespace Dravik.Ragdoll;

/// <summary>The body of every character. Its members belong to the characters' own code; the data
/// layer only refers to bodies.</summary>
public class Player_RagdollManager : Dravik_RagdollManager
{
}
