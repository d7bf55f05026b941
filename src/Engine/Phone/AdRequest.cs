namespace Engine;

/// <summary>What an ad load asks the service for. The stand-in only records it.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords, string? Gender, bool ChildDirected, IReadOnlyDictionary<string, string> Extras);

/// <summary>The reward a rewarded ad pays out when it was watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);
