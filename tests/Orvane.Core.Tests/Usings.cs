global using Orvane.Engine;
global using Xunit;
