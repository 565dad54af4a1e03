global using System.Numerics;
global using Tolvy.Mathematics;
global using Tolvy.Platform;
