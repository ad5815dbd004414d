namespace com.qev.game;

/// <summary>How a skin's ball is painted (see <see cref="SkinLook"/>); the last two keep an upright shell round a spinning core.</summary>
public enum SkinPattern
{
    /// <summary>Six pie segments from pole to pole, main, white, second, white, accent, white, under white caps.</summary>
    Segments = 0,

    /// <summary>Bands round the ball in the main and second colour, the accent on the equator.</summary>
    Stripes = 1,

    /// <summary>Twelve round dots of the second colour on the main colour.</summary>
    Dots = 2,

    /// <summary>A chequer of eight squares round and six from pole to pole, main and second colour.</summary>
    Checker = 3,

    /// <summary>Six five-pointed stars of the second colour and small accent dots between them.</summary>
    Stars = 4,

    /// <summary>A banded planet (main, second, accent) inside a tilted flat ring of the accent colour.</summary>
    Planet = 5,

    /// <summary>A chequered core spinning inside an accent-striped bumper band with hubs on its axle.</summary>
    Gyro = 6,

    /// <summary>Four spiral arms of the main and second colour winding from pole to pole, accent caps.</summary>
    Swirl = 7,

    /// <summary>Zigzag bands of the main and second colour, the accent on the middle one.</summary>
    Zigzag = 8,

    /// <summary>A main upper and a second lower half split by an accent belt.</summary>
    Halves = 9,

    /// <summary>Irregular blotches of the three colours, as camouflage.</summary>
    Blotches = 10,
}
