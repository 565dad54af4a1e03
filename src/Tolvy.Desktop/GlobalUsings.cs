global using System.Numerics;
global using Tolvy.Platform;
