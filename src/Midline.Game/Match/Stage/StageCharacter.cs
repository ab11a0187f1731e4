using System.Numerics;

namespace Midline.Game.Match;

/// <summary>One character of a stage: object name, role, team, spawn point, heading and who steers it.</summary>
/// <param name="Name">Object name, also the online template name.</param>
/// <param name="Role">Raider, Support or Defender.</param>
/// <param name="Team">Left or Right.</param>
/// <param name="Spawn">Spawn point in world units.</param>
/// <param name="Rotation">Heading at spawn, degrees about z.</param>
/// <param name="SteeredBy">Online: the player slot that steers it; Bot: First marks the person's character; the others are the seats of a match of several people at one machine.</param>
public sealed record StageCharacter(string Name, Role Role, Team Team, Vector3 Spawn, float Rotation, PlayerSlot? SteeredBy);
