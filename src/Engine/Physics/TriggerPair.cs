namespace Engine;

/// <summary>A trigger overlapping another collider, with the body objects the events also go to.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B, GameObject? BodyA, GameObject? BodyB);
