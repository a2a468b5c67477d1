namespace Content.Tests;
