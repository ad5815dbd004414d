/*
 * Numbers the device platforms explicitly, with UnKnown as the default value.
 */
namespace Nimbo;

public enum DeviceType
{
    UnKnown = 0,
    Window = 1,
    Android = 2,
    Ios = 3,
    Mac = 4,
    Devtools = 5,
}
