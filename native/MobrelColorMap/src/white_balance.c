/*
 * White balance and exposure from the page's white margin.
 *
 * The rule: every colouring page is printed with a plain white margin outside its thick border. In the rectified
 * picture that margin is the band from 0.6 % to 2.2 % of the width in from the left and right edges and of the
 * height in from the top and bottom (the printed border starts at 3.7 % and 2.6 %). The median of each colour
 * channel over that band is the colour the room's light gave to white paper. Each channel is then scaled so that
 * this white becomes pure white (255): warm lamplight (too little blue), a dim room (too little of everything) and
 * an over-bright one are undone together, and the crayon colours come out as the child chose them.
 *
 * It is left alone when the margin is not a trustworthy white: darker than 40 in its brightest channel (no paper
 * there, or far too dark to tell), or so tinted that a gain above 3 would be needed in some channel. A gain is
 * never below 0.8, so a slightly over-exposed, clipped margin does not darken the page.
 */
#include <stdlib.h>
#include <string.h>

#include "internal.h"

static int median_of(const uint32_t hist[256], uint32_t count)
{
    uint32_t half = (count + 1) / 2, seen = 0;
    for (int v = 0; v < 256; v++) {
        seen += hist[v];
        if (seen >= half) return v;
    }
    return 255;
}

static void add_rect(const uint8_t *rgb, int w, int x0, int y0, int x1, int y1, uint32_t hist[3][256], uint32_t *count)
{
    for (int y = y0; y < y1; y++) {
        const uint8_t *p = rgb + ((size_t)y * w + x0) * 3;
        for (int x = x0; x < x1; x++, p += 3) {
            hist[0][p[0]]++;
            hist[1][p[1]]++;
            hist[2][p[2]]++;
        }
    }
    *count += (uint32_t)((x1 - x0) * (y1 - y0));
}

int white_balance_tables(const uint8_t *rgb, int w, int h, uint8_t lut[3][256])
{
    if (rgb == NULL || w < 16 || h < 16) return 0;
    int ix0 = (int)(w * 0.006), ix1 = (int)(w * 0.022 + 0.5);
    int iy0 = (int)(h * 0.006), iy1 = (int)(h * 0.022 + 0.5);
    if (ix1 <= ix0) ix1 = ix0 + 1;
    if (iy1 <= iy0) iy1 = iy0 + 1;
    uint32_t hist[3][256];
    memset(hist, 0, sizeof hist);
    uint32_t count = 0;
    /* Top and bottom bands across the whole inner width, left and right bands between them. */
    add_rect(rgb, w, ix0, iy0, w - ix0, iy1, hist, &count);
    add_rect(rgb, w, ix0, h - iy1, w - ix0, h - iy0, hist, &count);
    add_rect(rgb, w, ix0, iy1, ix1, h - iy1, hist, &count);
    add_rect(rgb, w, w - ix1, iy1, w - ix0, h - iy1, hist, &count);
    if (count == 0) return 0;
    int white[3], brightest = 0;
    for (int c = 0; c < 3; c++) {
        white[c] = median_of(hist[c], count);
        if (white[c] > brightest) brightest = white[c];
    }
    if (brightest < 40) return 0;
    double gains[3];
    for (int c = 0; c < 3; c++) {
        gains[c] = 255.0 / (white[c] < 1 ? 1 : white[c]);
        if (gains[c] > 3.0) return 0;
        if (gains[c] < 0.8) gains[c] = 0.8;
    }
    for (int c = 0; c < 3; c++) {
        for (int v = 0; v < 256; v++) {
            double o = v * gains[c] + 0.5;
            lut[c][v] = (uint8_t)(o > 255 ? 255 : o);
        }
    }
    return 1;
}

int white_balance_from_margin(uint8_t *rgb, int w, int h)
{
    uint8_t lut[3][256];
    if (!white_balance_tables(rgb, w, h, lut)) return 0;
    size_t n = (size_t)w * h;
    for (size_t i = 0; i < n; i++, rgb += 3) {
        rgb[0] = lut[0][rgb[0]];
        rgb[1] = lut[1][rgb[1]];
        rgb[2] = lut[2][rgb[2]];
    }
    return 1;
}
