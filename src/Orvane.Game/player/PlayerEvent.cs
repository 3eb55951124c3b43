namespace Orvane;

/// <summary>A pad's report that the keeper walked in or out.</summary>
public delegate void PlayerEvent(PlayerController player);
