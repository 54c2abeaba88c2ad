/*
 * Checks how the mixer finds groups by path and turns decibel parameters into linear gains. Each
 * test starts from a fresh default mixer, whose groups are Master with Music and SFX beneath it,
 * so a changed parameter does not carry over to another case.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Matching is by substring and case-sensitive: "Master" occurs in all three paths, "SFX" in
    /// one, "master" in none. The results are compared in order, parent first.
    /// </summary>
    [Theory]
    [InlineData("Master", new[] { "Master", "Master/Music", "Master/SFX" })]
    [InlineData("Master/SFX", new[] { "Master/SFX" })]
    [InlineData("SFX", new[] { "Master/SFX" })]
    [InlineData("Voice", new string[0])]
    [InlineData("master", new string[0])]
    public void FindMatchingGroupsMatchesPathsContainingTheText(string subPath, string[] expected)
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.Equal(expected, mixer.FindMatchingGroups(subPath).Select(g => g.Path));
    }

    /// <summary>
    /// The gain is 10^(dB/20), so 10 dB gives 3.1623, with the ends of the range handled as noted
    /// on the cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(10f, 3.1623f)]
    [InlineData(20f, 10f)]
    [InlineData(35f, 10f)]      // clamped to +20 dB
    [InlineData(-80f, 0f)]      // the floor is silence
    [InlineData(-200f, 0f)]
    public void ExposedParameterSetsTheGroupGainInDecibels(float db, float gain)
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.True(mixer.SetFloat("MasterVolume", db));
        Assert.Equal(gain, mixer.Root.Gain, 3);
        Assert.True(mixer.GetFloat("MasterVolume", out var back));
        // Reading back gives the clamped value and not the one passed in, so 35 reads as 20.
        Assert.Equal(Math.Clamp(db, AudioMixer.MinDb, AudioMixer.MaxDb), back, 3);
    }

    [Fact]
    public void GroupGainsMultiplyDownThePathAndClearRestoresTheDefault()
    {
        var mixer = AudioMixer.CreateDefault();
        var sfx = mixer.FindMatchingGroups("Master/SFX")[0];
        mixer.SetFloat("MasterVolume", -6.0206f);
        mixer.SetFloat("SFXVolume", -6.0206f);
        // Master and SFX each stand at 0.5, which multiplies to 0.25; once Master is cleared to 0
        // dB only the 0.5 of SFX is left.
        Assert.Equal(0.25f, sfx.EffectiveGain, 3);
        Assert.True(mixer.ClearFloat("MasterVolume"));
        Assert.True(mixer.GetFloat("MasterVolume", out var db));
        Assert.Equal(0f, db);
        Assert.Equal(0.5f, sfx.EffectiveGain, 3);
    }

    [Fact]
    public void UnknownParametersAreRefused()
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.False(mixer.SetFloat("NoSuchVolume", 3f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));
        Assert.Equal(1f, mixer.Root.Gain);
    }
}
