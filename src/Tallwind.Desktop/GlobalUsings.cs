global using Tallwind.Platform;
