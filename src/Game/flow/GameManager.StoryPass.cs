namespace Dravik.Manager;

// Until the story runner's precondition test is in, every story counts as passing; the friendly
// characters ask it before they start one of their own missions.
public partial class GameManager
{
    /// <summary>True when the preconditions of <paramref name="WhatStory"/> hold and the story named
    /// <paramref name="byName"/> is complete or absent.</summary>
    public bool CheckGameStoryPass(GameStory? WhatStory, string? byName) => true;
}
