namespace Velmora.Engine;

/// <summary>One event as the store keeps it: when, in which run, which service received it, its name and parameters (JSON).</summary>
public sealed record EventRow(long Id, string TimeUtc, string Session, string Sdk, string Name, string Parameters);
