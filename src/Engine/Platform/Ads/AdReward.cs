namespace Engine.Platform.Ads;

/// <summary>The reward record of a completed rewarded video, as the mediation SDK reports it.</summary>
public readonly record struct AdReward(string Name, int Amount);
