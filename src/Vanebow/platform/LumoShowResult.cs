namespace Vanebow.Platform;

/// <summary>How a video of the video-ads SDK ended.</summary>
public enum LumoShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
