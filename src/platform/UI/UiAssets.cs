namespace VoskarGame.Platform;

/// <summary>A font asset by name ("englishfont", "koreanfont"); the front end maps names to font files.</summary>
public sealed record FontAsset(string Name);

/// <summary>A 2D picture by name ("interactimg", "runimg" ...); the front end draws each by code.</summary>
public sealed record Picture(string Name);
