// The engine's namespaces follow its folders. Every project that builds on the engine links this file, so each of its files may use any of them.
// NOTE: no namespace is named after a type it would hide: the small value types live in Numerics (a Math namespace hid
// System.Math), and the per-frame Input sits in Core beside the runtime that feeds it (an Input namespace hid the class).
global using LittleFixes.Engine.Animation;
global using LittleFixes.Engine.Assets;
global using LittleFixes.Engine.Audio;
global using LittleFixes.Engine.Core;
global using LittleFixes.Engine.Diagnostics;
global using LittleFixes.Engine.Hosting;
global using LittleFixes.Engine.Json;
global using LittleFixes.Engine.Localization;
global using LittleFixes.Engine.Net;
global using LittleFixes.Engine.Numerics;
global using LittleFixes.Engine.Physics;
global using LittleFixes.Engine.Platform;
global using LittleFixes.Engine.Rendering;
global using LittleFixes.Engine.Skeletal;
global using LittleFixes.Engine.Storage;
global using LittleFixes.Engine.Telemetry;
global using LittleFixes.Engine.UI;
