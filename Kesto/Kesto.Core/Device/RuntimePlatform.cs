/*
 * Lists the platforms a device can report; Android is the default value.
 */
namespace Kesto;

public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    WebGLPlayer,
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Editor,
}
