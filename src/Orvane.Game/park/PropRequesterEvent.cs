namespace Orvane;

/// <summary>A requester and how many props it now asks for.</summary>
public delegate void PropRequesterEvent(IPropRequester requester, int count);
