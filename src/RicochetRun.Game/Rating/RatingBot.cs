namespace RicochetRun.Game.Rating;

/// <summary>The three players a level is rated by.</summary>
public enum RatingBot
{
    /// <summary>The autoplay bot: steers the shield onto every bullet, pickup and civilian, exactly and at once.</summary>
    Autoplay,

    /// <summary>The careless bot: presses, holds and never steers.</summary>
    Careless,

    /// <summary>The autoplay bot's aim through a <see cref="HumanHand"/>: late, beside the mark, slower, with slips.</summary>
    HumanLike,
}
