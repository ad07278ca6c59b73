global using Tallwind.Platform;
global using Tarnix;
