namespace Engine.Tests.Audio;

/// <summary>Tests that install their own <c>AudioDevice.Current</c> run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    public const string Name = "Audio device";
}
