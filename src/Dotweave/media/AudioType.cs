/*
 * Selects a clip's audio source; names prefix mixer parameters, as in MusicBGVolume.
 */
namespace Dotweave.Media;

public enum AudioType
{
    MusicBG = 0,
    SFX2D = 1,
}
