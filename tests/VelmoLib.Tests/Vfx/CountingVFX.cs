/*
 * Counts calls to the frame, play, suspend and resume hooks, and adds plays by name to a journal
 * when a test supplies one.
 */
namespace VelmoLib.Tests.Vfx;

/// <summary>An effect that counts its hooks.</summary>
public sealed class CountingVFX : VFXComponent
{
    public int updates, plays, suspends, resumes;
    public List<string>? journal;

    public override void onUpdate() => updates++;

    public override void play()
    {
        plays++;
        journal?.Add("play " + Name);
    }

    public override void onSuspend() => suspends++;

    public override void onResume() => resumes++;
}
