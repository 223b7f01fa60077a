global using System.Numerics;
global using Umbrel.Engine;
global using Umbrel.RaylibHost;
global using Umbrel.WindowTests.Harness;
global using Xunit;
