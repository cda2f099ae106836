namespace Tilewright.Game.Platform;

/// <summary>What the ad-mediation service reports about one shown ad: who served it and what it earned.</summary>
public sealed record ImpressionData(double? Revenue, string AdNetwork, string AdUnit, string Placement);
