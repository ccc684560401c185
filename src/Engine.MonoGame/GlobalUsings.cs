global using System.Collections;
global using System.Diagnostics.CodeAnalysis;
global using System.Numerics;
global using Microsoft.Xna.Framework.Graphics;
global using Xna = Microsoft.Xna.Framework;
global using XnaColor = Microsoft.Xna.Framework.Color;
global using XnaVector2 = Microsoft.Xna.Framework.Vector2;
global using XnaVector3 = Microsoft.Xna.Framework.Vector3;
