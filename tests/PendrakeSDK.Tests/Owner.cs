using Kesto;

namespace PendrakeSDK.Tests;

/// <summary>A plain component that runs routines.</summary>
public class Owner : Component;
