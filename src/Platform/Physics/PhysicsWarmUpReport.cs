namespace Arcstar.Platform.Physics;

/// <summary>What a physics warm-up went through: the trigger calls of its blade, the contacts of its crate, the joints that held, what the query found, and where the fallen figure's hips came to lie.</summary>
internal readonly record struct PhysicsWarmUpReport(int BladeTriggers, int CrateContacts, int JointsHeld, int Found, float HipsHeight);
