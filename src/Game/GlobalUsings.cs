// The namespaces nearly every file of the game opens: the engine, its vectors, the invariant
// culture's formats and the task enumerators.
global using System.Collections;
global using System.Globalization;
global using System.Numerics;
global using Engine;
