/*
 * Tells which bridge operation a JavaCall records, and so how it prints.
 */
namespace Kesto.Android;

public enum JavaCallKind
{
    FindClass,
    New,
    Static,
    Instance,
    StaticField,
    Field,
}
