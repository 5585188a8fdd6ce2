/*
 * Checks sound output without needing a sound card: a silent output must drain the board's queue
 * without building clips, and float samples must convert to 16-bit values.
 */
using Tilepark.Engine;
using Tilepark.Game.Ambient;

namespace Tilepark.Desktop.Tests;

public class AudioOutTests
{
    [Fact]
    public void Without_an_audio_device_the_plays_are_forgotten_and_nothing_is_made()
    {
        var world = new World();
        SoundBoard board = SoundBoard.Of(world);
        var made = new List<string>();
        // The factory notes its own call, so an empty list later proves no clip was built.
        board.Define("coin", () =>
        {
            made.Add("coin");
            return new SoundClip(new float[100], 22050);
        });
        board.Play("coin");
        board.ambientLoop = "coin";
        using AudioOut silent = AudioOut.Silent();
        Assert.False(silent.ready);
        silent.Update(world);
        Assert.Equal(0, board.pendingCount);
        Assert.Empty(made);
    }

    [Fact]
    public void Samples_become_16_bit_clamped_at_full_scale()
    {
        short[] pcm = AudioOut.ToPcm([0f, 1f, -1f, 2f, -3f, 0.5f]);
        // Full scale is 32767 both ways, so -1 gives -32767; 0.5 gives 16383.5, rounded to 16384.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue, -short.MaxValue, 16384 }, pcm);
    }

    [Fact]
    public void The_games_sounds_all_turn_into_samples_the_device_takes()
    {
        var board = new SoundBoard();
        GameSounds.Define(board);
        Assert.All(board.names, n => Assert.NotEmpty(AudioOut.ToPcm(board.Clip(n)!.samples)));
    }
}
