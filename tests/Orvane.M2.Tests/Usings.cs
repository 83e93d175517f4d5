global using Orvane.M2.Tests.Fixtures;
global using Xunit;
