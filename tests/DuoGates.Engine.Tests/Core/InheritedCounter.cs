namespace DuoGates.Engine.Tests.Core;

/// <summary>Inherits its frame hooks and declares none.</summary>
public sealed class InheritedCounter : CountingBase;
