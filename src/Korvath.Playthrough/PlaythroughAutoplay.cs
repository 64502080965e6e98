using Korvath.Engine;

namespace Korvath.Playthrough;

/// <summary>
/// The bot playing in a window the user watches: an engine system that lets the bot take its turn at the
/// start of every frame (its touches land on the next one, as a real finger's would). No restarts; once the
/// escape is reached or the road is stuck, the bot lets go and says so in the log.
/// </summary>
public sealed class PlaythroughAutoplay : EngineSystemBase
{
    private readonly PlaythroughBot _bot;
    private bool _reported;

    public PlaythroughAutoplay(int seed) => _bot = new PlaythroughBot(seed) { Trace = true };

    public PlaythroughBot Bot => _bot;

    public override EnginePhase Phases => EnginePhase.Input;

    public override void Initialize(EngineHost host)
    {
        _bot.Attach(host.Input);
        Log.Info("Playthrough: the bot plays in the window.");
    }

    public override void Run(EnginePhase phase)
    {
        _bot.Tick(Time.unscaledDeltaTime);
        if (_reported || (!_bot.Finished && _bot.Stuck is null))
            return;
        _reported = true;
        Log.Info(_bot.Finished
            ? "Playthrough: escape reached after " + _bot.Clock.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s of play."
            : "Playthrough: stuck at step '" + _bot.Stuck + "'.");
    }
}
